using System.Collections;

namespace Match3.Game.Sound;

/// <summary>
/// The music and the sound effects of the playing scene. Effects share one source (a new one cuts
/// off the last) unless they are played as instances of their own. Music changes fade in real
/// time, so they go on while the game's time scale is 0.
/// </summary>
public sealed class SoundController : SingletonComponent<SoundController>
{
    /// <summary>Where the template of a one-shot effect object is kept in the resources.</summary>
    public const string EffectSourcePath = "Audio/EffectSource";

    private const float FadeStep = 0.1f;
    private const float FadeStepSeconds = 0.1f;

    public AudioSource? musicSource;
    public AudioSource? sfxSource;

    /// <summary>Applied to every source that starts playing; not stored, so every start of the app begins unmuted.</summary>
    public static bool soundMuted;

    private static readonly bool _resetRegistered = ProcessState.Register(() => soundMuted = default);

    private static readonly WaitForRealSeconds _fadeWait = new(FadeStepSeconds);

    protected override void Awake()
    {
        base.Awake();
        if (isDestroyed)
            return; // a second controller removed itself
        musicSource = gameObject.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.loop = true;
        sfxSource = gameObject.AddComponent<AudioSource>();
        sfxSource.playOnAwake = false;
        sfxSource.loop = false;
    }

    private static SoundController registered =>
        instance ?? throw new InvalidOperationException("No sound controller is registered in the scene.");

    /// <summary>Fades to <paramref name="clip"/>; nothing happens when it is already the music.</summary>
    public static void PlayMusic(AudioClip? clip, float volume)
    {
        SoundController controller = registered;
        AudioSource music = controller.musicSource!;
        if (ReferenceEquals(music.clip, clip))
            return;
        controller.StartSequence(controller.IEChangeMusic(clip, volume));
        music.mute = soundMuted;
    }

    /// <summary>Plays an effect on the shared source, cutting off the one playing there.</summary>
    public static void PlaySfx(AudioClip? clip, float volume = 1f) => registered.PlayOnSharedSource(clip, volume);

    /// <summary>The same as <see cref="PlaySfx"/> at full volume, for scene controls that bring a clip of their own.</summary>
    public void PlaySfxNonStatic(AudioClip? clip) => PlayOnSharedSource(clip, 1f);

    /// <summary>Plays an effect on an object of its own, which removes itself once the sound is over; such effects overlap.</summary>
    public static AudioSource PlaySfxInstance(AudioClip? clip, float volume = 1f)
    {
        Template template = Resources.Load(EffectSourcePath)
            ?? throw new InvalidOperationException($"No effect-source template is registered under \"{EffectSourcePath}\".");
        // An effect object that removed itself earlier is taken again (the last seconds tick once a second).
        GameObject effect = ObjectPool.Take(template, Vector3.zero);
        AudioSource source = effect.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"The effect-source template \"{EffectSourcePath}\" has no audio source.");
        source.mute = soundMuted;
        source.clip = clip;
        source.volume = volume;
        source.Play();
        return source;
    }

    public static void StopMusic() => registered.musicSource!.Stop();

    /// <summary>Fades <paramref name="source"/> out over about a second of real time and stops it; its volume stays low.</summary>
    public static void FadeOut(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SoundController controller = registered;
        controller.StartSequence(IEFadeOut(source));
    }

    /// <summary>Mutes or unmutes the music, the shared effect source and every effect started from now on.</summary>
    public static void Mute(bool mute = true)
    {
        soundMuted = mute;
        SoundController controller = registered;
        controller.musicSource!.mute = mute;
        controller.sfxSource!.mute = mute;
    }

    private void PlayOnSharedSource(AudioClip? clip, float volume)
    {
        AudioSource source = sfxSource!;
        source.mute = soundMuted;
        source.clip = clip;
        source.volume = volume;
        source.Play();
    }

    private IEnumerator IEChangeMusic(AudioClip? clip, float volume)
    {
        AudioSource music = musicSource!;
        float t = 1f;
        float lastVolume = music.volume;
        if (music.isPlaying)
        {
            while (t > 0f)
            {
                music.volume = lastVolume * t;
                t -= FadeStep;
                yield return _fadeWait;
            }
            music.Stop();
        }
        music.clip = clip;
        music.volume = 0f;
        music.Play();
        t = 0f;
        while (t < 1f)
        {
            music.volume = volume * t;
            t += FadeStep;
            yield return _fadeWait;
        }
        music.volume = volume;
    }

    private static IEnumerator IEFadeOut(AudioSource source)
    {
        float t = 1f;
        float remembered = source.volume;
        if (!source.isPlaying)
            yield break;
        while (t > 0f)
        {
            source.volume = remembered * t;
            t -= FadeStep;
            yield return _fadeWait;
        }
        source.Stop();
    }
}
