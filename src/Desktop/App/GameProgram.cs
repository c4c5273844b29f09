using Match3.Content;
using Match3.Desktop.Window;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Match3.Desktop.App;

/// <summary>
/// The game as a player starts it: logs to the console and the log folder, the window, the
/// game's content and the playing scene (with --ad-params the parameter screen in its place after
/// the first frame), the frame loop until the window is closed (or Ctrl+C, SIGTERM, SIGHUP, or a
/// watcher ends it), and the saved data written on the way out. Folders it cannot write cost the logs or the scores,
/// never the game.
/// </summary>
internal static class GameProgram
{

    public static int Run(ProgramOptions options, IFrameWatcher? watcher = null)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        if (DataFolderChoice.Apply(options) is string ownFolder)
            Log.Debug(ownFolder);
        // A returning player's saved data is read, and the log files beside it opened, while the
        // window opens; the window waits for them before it loads anything that might log.
        // The local time zone is read on the worker: loading it is a good part of a millisecond before the window.
        DateTimeOffset started = DateTimeOffset.UtcNow;
        Task<FileLogSink?> places = Task.Run(() => SavedDataPlaces.Open(RunHeader(options, started.ToLocalTime())));
        // Not waited for: the first step that needs its result waits for it there, and one that fails does so there too.
        _ = Task.Run(AheadOfTheFirstStep.Run);
        using var quit = new QuitSignals();
        try
        {
            // Without a size on the command line the window opens as the player left it.
            WindowPlace? remembered = options.sizeGiven ? null : WindowPlace.Load(WindowPlace.file);
            WindowOptions windowOptions = remembered is null ? options.window : options.window with { width = remembered.width, height = remembered.height };
            using DesktopBackend backend = DesktopBackend.Open(windowOptions, sound: !options.silent, whileOpening: places);
            if (remembered is not null)
                backend.fullScreen.Restore(remembered);
            if (options.adScenario is not null)
                Platform.Ads.MediationSdk.desktop?.UseScenario(options.adScenario);
            GameContent.Register();
            SceneManager.LoadScene(PlayingScene.Name);
            if (options.autoplay)
                AutoPlayer.Add();
            Loop(backend, options, quit, watcher);
            // A size given for one run, or a run of a set number of frames (a tool's), is not the player's window.
            if (!options.sizeGiven && options.frames is null)
                backend.fullScreen.ToKeep().Save(WindowPlace.file);
            return 0;
        }
        finally
        {
            Prefs.TrySave();
            FileLogSink? files = places.GetAwaiter().GetResult();
            if (files is not null)
            {
                Log.RemoveSink(files);
                files.Dispose();
            }
            Log.RemoveSink(console);
        }
    }

    /// <summary>The line that opens a run in the log files: the version, the start time (ISO 8601 with its offset) and the options.</summary>
    public static string RunHeader(ProgramOptions options, DateTimeOffset started)
    {
        string version = typeof(GameProgram).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";
        string arguments = options.commandLine.Length == 0 ? "(none)" : options.commandLine;
        return $"--- Match 3 {version} started {started.ToString("yyyy-MM-ddTHH:mm:sszzz", System.Globalization.CultureInfo.InvariantCulture)}, options: {arguments} ---";
    }

    private static void Loop(DesktopBackend backend, ProgramOptions options, QuitSignals quit, IFrameWatcher? watcher)
    {
        int frame = 0;
        // Made once: a closure made inside the loop would allocate every frame.
        Action? saveScreenshot = options.screenshot is string path ? () => SaveScreenshot(path) : null;
        var throttle = new Window.BackgroundThrottle();
        // Only a watcher may need the labels' texts as strings.
        backend.renderer.lastFrame.recordTexts = watcher?.wantsTexts ?? false;
        var presented = new PresentedFrame(backend);
        while (!backend.window.closeRequested && !quit.requested)
        {
            frame++;
            bool last = options.frames is int frames && frame >= frames;
            backend.RunFrame(beforePresent: last ? saveScreenshot : null);
            if (frame == 1 && options.adParams)
            {
                // The playing scene's first frame sets up the advertising layer, as it does for a
                // player; the parameter screen then opens in its place, as P would open it.
                SceneManager.LoadScene(ParmsScene.Name);
            }
            throttle.AfterFrame(backend.isPaused);
            if (watcher is not null && watcher.FramePresented(presented))
                break;
            if (last)
                break;
        }
        watcher?.RunEnded(presented);
    }

    private static void SaveScreenshot(string path)
    {
        Image image = DesktopBackend.ReadScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
