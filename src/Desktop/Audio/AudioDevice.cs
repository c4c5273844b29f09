using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// The sound card, opened through raylib, with the game's sounds loaded and the engine's audio
/// output pointed at it. Without a device (or when sound is switched off) one debug line says so
/// and the game runs silent: the engine's own silent output stays in place.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    private readonly SoundBank? _bank;
    private readonly RaylibAudioOutput? _output;

    private AudioDevice(SoundBank? bank, RaylibAudioOutput? output)
    {
        _bank = bank;
        _output = output;
    }

    public static AudioDevice Open(bool enabled)
    {
        if (!enabled)
        {
            Log.Debug("Sound is switched off: the game runs silent.");
            return new AudioDevice(null, null);
        }
        using (QuietAudioProbe.Begin())
            Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Debug("No audio device could be opened: the game runs silent.");
            return new AudioDevice(null, null);
        }
        SoundBank bank = SoundBank.LoadGameSounds();
        var output = new RaylibAudioOutput(bank);
        AudioOutput.Use(output);
        return new AudioDevice(bank, output);
    }

    /// <summary>Once per frame, after the engine's frame.</summary>
    public void Update() => _output?.Update();

    public void Dispose()
    {
        if (_output is null)
            return;
        AudioOutput.Use(null);
        _output.Dispose();
        _bank!.Dispose();
        Raylib.CloseAudioDevice();
    }
}
