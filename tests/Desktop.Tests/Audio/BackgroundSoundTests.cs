using Match3.Desktop.Tests.Support;

namespace Match3.Desktop.Tests.Audio;

/// <summary>
/// The sound device of a game that waits in the background: closed there, so that nothing mixes
/// silence for as long as it waits, and open again once the window comes back. Seen from the sound
/// server, as its streams.
/// </summary>
[Collection(WindowCollection.Name)] // it takes the display's focus away from every window
public sealed class BackgroundSoundTests : IDisposable
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(20);
    private readonly string _data = Directory.CreateTempSubdirectory("match3-sound-data-").FullName;

    [SkippableFact]
    public void A_game_in_the_background_closes_its_sound_device_and_opens_it_again_when_it_comes_back()
    {
        DisplayServer.Require();
        using SoundServer sound = SoundServer.Start();
        using var program = new ProgramProcess(_data, asOrdinaryUser: false, display: null, args: [],
            environment: new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = sound.runtimeFolder });

        Assert.True(SoundServer.Until(() => sound.playingStreams == 1, Within), $"The game never played into the sound server.\n{program.Transcript}");

        Assert.True(X11Focus.DropFocus(), "The display's focus could not be taken away.");
        Assert.True(SoundServer.Until(() => sound.playingStreams == 0, Within), $"The sound device stays open while the game waits in the background.\n{program.Transcript}");
        // Closed for as long as it waits, not only once.
        Thread.Sleep(1000);
        Assert.Equal(0, sound.playingStreams);

        Assert.True(X11Focus.FocusWindowOf(program.id), "The game's window was not found on the display.");
        Assert.True(SoundServer.Until(() => sound.playingStreams == 1, Within), $"The sound device did not open again when the window came back.\n{program.Transcript}");
        Assert.Equal("it still runs", program.state);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // The program may still be writing its store as it ends; the folder is temporary.
        }
    }
}
