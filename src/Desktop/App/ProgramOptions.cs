using System.Globalization;
using Match3.Desktop.Window;

namespace Match3.Desktop.App;

/// <summary>
/// What to measure in a measuring run: idle on the title screen, a game in play, or a game paused
/// because another window took the focus (the run waits until it has lost the focus).
/// </summary>
internal enum MeasureScene
{
    None,
    Title,
    Game,
    Paused,
    Panel,
    Rewarded,
}

/// <summary>The command line: everything is optional; without arguments the game simply starts.</summary>
internal sealed record ProgramOptions
{
    public const string Usage = """
        Usage: Match3.Desktop [options]
          --width N, --height N   window size in pixels (default 450 x 800)
          --fps N                 frames per second to aim at; 0 for as fast as possible (default 60)
          --silent                do not open the sound device
          --ad-params             open on the tester's ad parameter scene (P opens it while playing)
          --frames N              quit after N frames
          --screenshot PATH       save the last frame as a PNG before quitting (with --frames)
          --print-drawn           list the sprites and labels of the last frame before quitting
          --measure title|game|paused|panel|rewarded
                                  measure start-up, CPU, frame time, allocations and memory, then quit
                                  (paused: a game once the window has lost the focus; panel: a game
                                  while the statistics panel counts down a cooldown; rewarded: a
                                  game while a rewarded video plays over it)
          --measure-seconds S     how long to measure (default 10)
          --bare                  a bare raylib window of comparable sprites and labels, for comparison
          --autoplay              play by itself: start a game and make the first possible move each time
          --plain-drawing         draw each frame with raylib's plain calls, without the shorter paths
                                  taken for a software GL (the same picture, more work a frame)
          --minimal               with --bare: a window that only clears and presents (and takes the focus)
          --with-panel            with --bare: also a strip like the statistics panel (its labels, fields,
                                  button and switch), so that it draws what the game screen draws with it
        """;

    public int width { get; init; } = WindowOptions.DefaultWidth;
    public int height { get; init; } = WindowOptions.DefaultHeight;
    public int fps { get; init; } = 60;
    public bool silent { get; init; }
    public bool adParams { get; init; }
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public bool printDrawn { get; init; }
    public MeasureScene measure { get; init; }
    public float measureSeconds { get; init; } = 10f;
    public bool bare { get; init; }
    public bool autoplay { get; init; }
    public bool minimal { get; init; }
    public bool withPanel { get; init; }
    public bool plainDrawing { get; init; }
    public bool help { get; init; }

    public WindowOptions window => new() { width = width, height = height, targetFps = fps, vsync = fps > 0, plainDrawing = plainDrawing };

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for a wrong one.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            options = arg switch
            {
                "--width" => options with { width = Positive(arg, Value(args, ref i)) },
                "--height" => options with { height = Positive(arg, Value(args, ref i)) },
                "--fps" => options with { fps = NonNegative(arg, Value(args, ref i)) },
                "--silent" => options with { silent = true },
                "--ad-params" => options with { adParams = true },
                "--frames" => options with { frames = Positive(arg, Value(args, ref i)) },
                "--screenshot" => options with { screenshot = Value(args, ref i) },
                "--print-drawn" => options with { printDrawn = true },
                "--measure" => options with { measure = Scene(Value(args, ref i)) },
                "--measure-seconds" => options with { measureSeconds = Seconds(arg, Value(args, ref i)) },
                "--bare" => options with { bare = true },
                "--autoplay" => options with { autoplay = true },
                "--minimal" => options with { minimal = true },
                "--with-panel" => options with { withPanel = true },
                "--plain-drawing" => options with { plainDrawing = true },
                "--help" or "-h" => options with { help = true },
                _ => throw new ArgumentException($"Unknown option {arg}."),
            };
        }
        if (options.minimal && !options.bare)
            throw new ArgumentException("--minimal goes with --bare.");
        if (options.withPanel && (!options.bare || options.minimal))
            throw new ArgumentException("--with-panel goes with --bare (and not with --minimal).");
        if (options.bare && options.measure == MeasureScene.None)
            options = options with { measure = MeasureScene.Game };
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }

    private static int Positive(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number above 0, not \"{value}\".");

    private static int NonNegative(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number of 0 or more, not \"{value}\".");

    private static float Seconds(string option, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f
            ? s
            : throw new ArgumentException($"{option} needs a number of seconds above 0, not \"{value}\".");

    private static MeasureScene Scene(string value) => value switch
    {
        "title" => MeasureScene.Title,
        "game" => MeasureScene.Game,
        "paused" => MeasureScene.Paused,
        "panel" => MeasureScene.Panel,
        "rewarded" => MeasureScene.Rewarded,
        _ => throw new ArgumentException($"--measure takes title, game, paused, panel or rewarded, not \"{value}\"."),
    };
}
