namespace Platform.Audio;

/// <summary>
/// Plays one clip at a time. Playback time runs in real time, so sound is not slowed or stopped by
/// the game's time scale. A clip that does not loop stops by itself at its end (its time goes back
/// to 0). Switching the source off stops it. The model keeps the exact state; the backend's
/// <see cref="IAudioOutput"/> only makes it heard.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly List<AudioSource> _enabled = [];
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playing;
    private bool _paused;
    private float _time;
    private int _startFrame = -1;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (_playing || _paused)
                Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float clamped = Mathx.Clamp01(value);
            if (clamped == _volume)
                return;
            _volume = clamped;
            if (_playing || _paused)
                SendVolume();
        }
    }

    /// <summary>The loudness heard: the volume times the listener's, whatever <see cref="mute"/> says.</summary>
    public float effectiveVolume => _volume * AudioListener.volume;

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
                return;
            _loop = value;
            if (_playing || _paused)
            {
                try { AudioOutput.current.SetLoop(this, value); }
                catch (Exception ex) { AudioOutput.Report(ex); }
            }
        }
    }

    /// <summary>Silences the source; it keeps playing (and its time keeps running).</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
                return;
            _mute = value;
            if (_playing || _paused)
            {
                try { AudioOutput.current.SetMute(this, value); }
                catch (Exception ex) { AudioOutput.Report(ex); }
            }
        }
    }

    /// <summary>Plays the clip whenever the source is switched on. On by default, as nothing plays without a clip.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until the clip ends, <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool isPlaying => _playing;

    /// <summary>Seconds into the clip. Setting it jumps there (within the clip).</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = Mathx.Clamp(value, 0f, _clip?.length ?? 0f);
            if (_playing)
                SendPlay();
        }
    }

    /// <summary>Plays the clip from its start, cutting off what played before. Without a clip, or switched off, nothing plays.</summary>
    public void Play()
    {
        if (_clip is null || !isActiveAndEnabled)
        {
            Stop();
            return;
        }
        _time = 0f;
        _playing = true;
        _paused = false;
        _startFrame = Time.frameCount;
        SendPlay();
    }

    /// <summary>Stops and goes back to the start of the clip.</summary>
    public void Stop()
    {
        bool wasSounding = _playing || _paused;
        _playing = false;
        _paused = false;
        _time = 0f;
        if (!wasSounding)
            return;
        try { AudioOutput.current.Stop(this); }
        catch (Exception ex) { AudioOutput.Report(ex); }
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playing)
            return;
        _playing = false;
        _paused = true;
        try { AudioOutput.current.Pause(this); }
        catch (Exception ex) { AudioOutput.Report(ex); }
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _playing = true;
        _startFrame = Time.frameCount;
        try { AudioOutput.current.Resume(this); }
        catch (Exception ex) { AudioOutput.Report(ex); }
    }

    protected override void Update()
    {
        // The frame in which it started counts from the next one on.
        if (!_playing || _startFrame == Time.frameCount)
            return;
        float length = _clip!.length;
        _time += Time.unscaledDeltaTime;
        if (_time < length)
            return;
        if (_loop)
            _time = length > 0f ? _time % length : 0f;
        else
            Stop();
    }

    protected override void OnEnable()
    {
        _enabled.Add(this);
        if (playOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        Stop();
    }

    internal static void RefreshAllVolumes()
    {
        foreach (AudioSource source in _enabled)
            if (source._playing || source._paused)
                source.SendVolume();
    }

    private void SendPlay()
    {
        try { AudioOutput.current.Play(this, _clip!, _time); }
        catch (Exception ex) { AudioOutput.Report(ex); }
    }

    private void SendVolume()
    {
        try { AudioOutput.current.SetVolume(this, effectiveVolume); }
        catch (Exception ex) { AudioOutput.Report(ex); }
    }

    private static void ResetAll() => _enabled.Clear();
}
