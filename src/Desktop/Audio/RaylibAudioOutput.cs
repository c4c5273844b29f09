/*
 * Gives each playing audio source a voice, either the bank's music stream or a raylib alias of an
 * effect, and passes the source's later changes on to it. Play first releases what the source
 * held, then takes a spare voice and starts it. The other calls look the voice up by source and do
 * nothing when there is none. Release stops a voice and puts it, and its alias, back on the spare
 * stacks for the next Play. Update has to run each frame, and Dispose has to come before the bank
 * is disposed and the device closed, as AudioDevice does.
 */
using Platform.Audio;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// Makes the engine's audio sources heard through raylib. Each playing source has a voice: the
/// music's stream for the music, or its own alias of an effect's sound, so that effects on
/// different sources overlap. Voices and aliases are reused, so playing allocates nothing once
/// warmed up. <see cref="Update"/> renders the music on into its stream and restarts looping effects.
/// </summary>
internal sealed class RaylibAudioOutput(SoundBank bank) : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public AudioClip? clip;
        /// <summary>The music's stream, or null for an effect.</summary>
        public MusicStream? music;
        public Sound alias;
        /// <summary>
        /// Kept beside the alias so that Release can file the alias back under the sound it was
        /// made from.
        /// </summary>
        public Sound baseSound;
        public bool loop;
        public bool paused;
        public float volume = 1f;
        public bool mute;
    }

    /// <summary>
    /// Keyed by object identity. Play and Release keep it in step with _playing, which holds the
    /// same voices for Update to walk.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _playing = [];
    private readonly Stack<Voice> _spareVoices = new();
    private readonly Dictionary<nint, Stack<Sound>> _spareAliases = [];

    public void Play(AudioSource source, AudioClip clip, float fromTime)
    {
        // Without this, a source played twice would lose its first voice from the map while
        // _playing still held it. The voice and alias given back here can be taken again just
        // below.
        Release(source);
        Voice voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.clip = clip;
        voice.loop = source.loop;
        voice.mute = source.mute;
        voice.volume = source.effectiveVolume;
        voice.paused = false;
        if (bank.TryGetMusic(clip, out MusicStream? music))
        {
            voice.music = music;
            music.looping = voice.loop;
            music.Play(fromTime);
        }
        else if (bank.TryGetSound(clip, out Sound sound))
        {
            voice.music = null;
            voice.baseSound = sound;
            voice.alias = TakeAlias(sound);
            Raylib.PlaySound(voice.alias);
        }
        else
        {
            // The bank knows no such clip: the voice goes back unused, and later calls for this
            // source find nothing to act on.
            voice.clip = null;
            _spareVoices.Push(voice);
            return;
        }
        // Comes after the branch, since it needs the music or alias already set. A reused alias
        // still has the volume of its last use until this call.
        ApplyVolume(voice);
        _voices[source] = voice;
        _playing.Add(voice);
    }

    public void Stop(AudioSource source) => Release(source);

    public void Pause(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        // Update skips a paused voice by this flag: raylib reports a paused sound as not playing,
        // so a looping effect would otherwise be started again.
        voice.paused = true;
        if (voice.music is not null)
            voice.music.Pause();
        else
            Raylib.PauseSound(voice.alias);
    }

    public void Resume(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        voice.paused = false;
        if (voice.music is not null)
            voice.music.Resume();
        else
            Raylib.ResumeSound(voice.alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        voice.volume = volume;
        ApplyVolume(voice);
    }

    public void SetMute(AudioSource source, bool mute)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        voice.mute = mute;
        ApplyVolume(voice);
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        // An effect needs only the flag, which Update reads once the alias has stopped playing; a
        // music stream does its own looping.
        voice.loop = loop;
        if (voice.music is not null)
            voice.music.looping = loop;
    }

    /// <summary>Once per frame: renders the music on into its stream and restarts looping effects that reached their end.</summary>
    public void Update()
    {
        // An effect that has ended without looping keeps its voice until its source is stopped or
        // played again.
        foreach (Voice voice in _playing)
        {
            if (voice.paused)
                continue;
            if (voice.music is not null)
                voice.music.Update();
            else if (voice.loop && !Raylib.IsSoundPlaying(voice.alias))
                Raylib.PlaySound(voice.alias);
        }
    }

    private void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out Voice? voice))
            return;
        _playing.Remove(voice);
        if (voice.music is not null)
        {
            voice.music.Stop();
            voice.music = null;
        }
        else
        {
            Raylib.StopSound(voice.alias);
            ReturnAlias(voice.baseSound, voice.alias);
        }
        voice.clip = null;
        _spareVoices.Push(voice);
    }

    private static void ApplyVolume(Voice voice)
    {
        // Muting leaves the stored volume alone: muted at 0.8 gives 0, a change to 0.5 meanwhile
        // is still heard as 0, and unmuting then gives 0.5.
        float heard = voice.mute ? 0f : voice.volume;
        if (voice.music is not null)
            voice.music.SetVolume(heard);
        else
            Raylib.SetSoundVolume(voice.alias, heard);
    }

    private Sound TakeAlias(Sound sound)
    {
        if (_spareAliases.TryGetValue(Key(sound), out Stack<Sound>? spare) && spare.Count > 0)
            return spare.Pop();
        return Raylib.LoadSoundAlias(sound);
    }

    private void ReturnAlias(Sound sound, Sound alias)
    {
        nint key = Key(sound);
        if (!_spareAliases.TryGetValue(key, out Stack<Sound>? spare))
            _spareAliases[key] = spare = new Stack<Sound>();
        spare.Push(alias);
    }

    // Aliases of one sound share its buffer.
    private static unsafe nint Key(Sound sound) => (nint)sound.Stream.Buffer;

    public void Dispose()
    {
        // The keys are copied first because Release removes entries from the map. It also moves
        // the aliases in use to the spare stacks, so the loop below unloads those too. Music
        // streams belong to the bank and are only stopped.
        foreach (AudioSource source in _voices.Keys.ToArray())
            Release(source);
        foreach (Stack<Sound> spare in _spareAliases.Values)
            foreach (Sound alias in spare)
                Raylib.UnloadSoundAlias(alias);
        _spareAliases.Clear();
    }
}
