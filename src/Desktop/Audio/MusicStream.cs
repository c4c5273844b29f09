using Match3.Desktop.Native;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// Music heard through a raylib audio stream, fed from the loop thread: raylib plays one block
/// while the other waits, and each frame <see cref="Update"/> renders the next block into whichever
/// it has played. Nothing of the piece is kept whole. Needs an open audio device.
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private readonly LoopedMusic _music;
    private readonly AudioStream _stream;
    private readonly NativeBuffer _block;
    private readonly int _frames;
    private bool _playing;
    private bool _paused;
    private float _volume = 1f;

    private MusicStream(LoopedMusic music, AudioStream stream, int frames)
    {
        _music = music;
        _stream = stream;
        _frames = frames;
        _block = new NativeBuffer(frames * sizeof(short));
    }

    public bool looping
    {
        get => _music.looping;
        set => _music.looping = value;
    }

    /// <summary>
    /// A stream for the music, its blocks as long as raylib's music takes (a thirtieth of a second),
    /// or longer where the device's period is: raylib makes a block at least a period long, and only
    /// a block filled whole plays without a gap.
    /// </summary>
    public static MusicStream Load(LoopedMusic music)
    {
        for (int frames = Synth.SampleRate / 30; ; frames *= 2)
        {
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            AudioStream stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            if (!Raylib.IsAudioStreamValid(stream))
                throw new InvalidOperationException("raylib could not make an audio stream for the music.");
            if (frames >= Synth.SampleRate || RefusesMoreThan(stream, frames))
                return new MusicStream(music, stream, frames);
            Raylib.UnloadAudioStream(stream);
        }
    }

    // raylib refuses a block longer than its blocks (with a warning, kept quiet here); its blocks are
    // never shorter than asked, so a refused block one frame longer says they are as long as asked.
    private static bool RefusesMoreThan(AudioStream stream, int frames)
    {
        using var probe = new NativeBuffer((frames + 1) * sizeof(short));
        probe.span.Clear();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.UpdateAudioStream(stream, probe.data, frames + 1);
        Raylib.UpdateAudioStream(stream, probe.data, frames + 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Both blocks still wait to be filled when both were refused.
        return Raylib.IsAudioStreamProcessed(stream);
    }

    /// <summary>Plays from <paramref name="fromTime"/> seconds, both blocks filled before it starts.</summary>
    public void Play(float fromTime)
    {
        Halt();
        _music.Seek(fromTime > 0f ? Synth.SampleIndex(fromTime) : 0);
        Refill();
        Raylib.PlayAudioStream(_stream);
        _playing = true;
    }

    public void Stop()
    {
        Halt();
        _playing = false;
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        Raylib.PauseAudioStream(_stream);
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused)
            return;
        Raylib.ResumeAudioStream(_stream);
        _paused = false;
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        Raylib.SetAudioStreamVolume(_stream, volume);
    }

    /// <summary>Once per frame: fills the blocks raylib has played with the music that follows.</summary>
    public void Update()
    {
        if (_playing && !_paused)
            Refill();
    }

    private void Refill()
    {
        var samples = new Span<short>(_block.data, _frames);
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _music.Read(samples);
            Raylib.UpdateAudioStream(_stream, _block.data, _frames);
        }
    }

    // raylib stops only a stream that plays: a paused one would keep the blocks it holds and play them
    // on. It is let go on, unheard, for the moment it takes to stop it.
    private void Halt()
    {
        if (_paused)
        {
            Raylib.SetAudioStreamVolume(_stream, 0f);
            Raylib.ResumeAudioStream(_stream);
        }
        Raylib.StopAudioStream(_stream);
        if (_paused)
            Raylib.SetAudioStreamVolume(_stream, _volume);
        _paused = false;
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        _block.Dispose();
    }
}
