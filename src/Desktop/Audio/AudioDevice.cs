using System.Diagnostics;
using Platform.Audio;
using Platform.Logging;
using Platform.Objects;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// The sound card, opened through raylib, with the game's sounds loaded and the engine's audio
/// output pointed at it. The device is opened on a worker once the first frame is shown, so that
/// neither the first frame nor what start-up holds waits for it; until then, and without a device
/// (or when sound is switched off, when one debug line says so), the engine's own silent output
/// stays in place. Sources already playing when the device is ready are started on it where the
/// engine says they are.
/// While the game waits in the background it is silent, and after a moment the device is closed:
/// the audio library would otherwise go on mixing silence, about a percent of a core, for as long
/// as the window stays behind another. It is opened again, the same way, when the window comes back.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    // Long enough that a window passing over the game for a moment does not close and reopen the device.
    private const double CloseAfterBackgroundSeconds = 0.5;

    private bool _enabled;
    private int _updates;
    private bool _closedForBackground;
    private bool _silenced;
    private long _backgroundSince = -1;
    private Task<RaylibAudioOutput?>? _opening;
    private RaylibAudioOutput? _output;
    private SoundBank? _bank;

    private AudioDevice(bool enabled) => _enabled = enabled;

    public static AudioDevice Open(bool enabled)
    {
        if (!enabled)
            Log.Debug("Sound is switched off: the game runs silent.");
        return new AudioDevice(enabled);
    }

    /// <summary>
    /// Once per frame, after the engine's frame, with whether the game waits in the background.
    /// The second call comes after the first frame was shown: it starts the opening; a later one
    /// puts the output in place once it is open.
    /// </summary>
    public void Update(bool inBackground)
    {
        if (!_enabled)
            return;
        _backgroundSince = !inBackground ? -1 : _backgroundSince >= 0 ? _backgroundSince : Stopwatch.GetTimestamp();
        if (_output is not null)
        {
            if (inBackground && Stopwatch.GetElapsedTime(_backgroundSince).TotalSeconds >= CloseAfterBackgroundSeconds)
            {
                Close();
                _closedForBackground = true;
                Log.Debug("The game waits in the background: the audio device is closed until the window comes back.");
                return;
            }
            Silence(inBackground);
            _output.Update();
            return;
        }
        if (_opening is null)
        {
            if (_closedForBackground)
            {
                if (inBackground)
                    return;
                _closedForBackground = false;
                _opening = Task.Run(OpenDevice);
            }
            else if (++_updates >= 2)
                _opening = Task.Run(OpenDevice);
            return;
        }
        if (!_opening.IsCompleted)
            return;
        Task<RaylibAudioOutput?> opened = _opening;
        _opening = null;
        if (opened.IsCompletedSuccessfully)
        {
            Install(opened.Result);
            if (_output is not null)
                Silence(inBackground);
        }
        else
        {
            Log.Debug($"The audio device failed to open ({opened.Exception?.GetBaseException().Message}): the game runs silent.");
            _enabled = false;
        }
    }

    // Nothing is heard while the game waits in the background, as a phone game goes quiet there.
    private void Silence(bool silent)
    {
        if (_silenced == silent)
            return;
        _silenced = silent;
        Raylib.SetMasterVolume(silent ? 0f : 1f);
    }

    // On the worker: the main thread makes no raylib audio call until the output is in place.
    private RaylibAudioOutput? OpenDevice()
    {
        using (QuietAudioProbe.Begin())
            Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Debug("No audio device could be opened: the game runs silent.");
            return null;
        }
        _bank = SoundBank.LoadGameSounds();
        return new RaylibAudioOutput(_bank);
    }

    private void Install(RaylibAudioOutput? output)
    {
        if (output is null)
        {
            _enabled = false; // not tried again
            return;
        }
        _output = output;
        AudioOutput.Use(output);
        foreach (AudioSource source in GameObject.FindObjectsOfType<AudioSource>())
            if (source.isPlaying && source.clip is AudioClip clip)
                output.Play(source, clip, source.time);
    }

    public void Dispose()
    {
        if (_opening is not null)
        {
            // Opened, or failing, while the game closed: waited for, so that it is closed again.
            try
            {
                _output = _opening.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                Log.Debug($"The audio device failed to open: {ex.Message}");
            }
            _opening = null;
        }
        Close();
    }

    // The engine's silent output takes over again; its sources play on there, so that a device
    // opened later starts them where they are.
    private void Close()
    {
        if (_output is null)
            return;
        if (ReferenceEquals(AudioOutput.current, _output))
            AudioOutput.Use(null);
        _output.Dispose();
        _output = null;
        _bank!.Dispose();
        _bank = null;
        Raylib.CloseAudioDevice();
        // A device opened again starts at full volume.
        _silenced = false;
    }
}
