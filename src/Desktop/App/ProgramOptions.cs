/*
 * Turns the command line into an immutable record from which the run takes its window, sound, ad
 * scenario, frame limit and data folder. Parse walks the arguments once from left to right and
 * replaces the record with a changed copy for each option. Options that take a value fetch it
 * through Value, which moves the loop's own index forward, and numbers then pass a range check. A
 * wrong argument throws, so a caller gets a complete record or none.
 */
using System.Globalization;
using Match3.Desktop.Window;

namespace Match3.Desktop.App;

/// <summary>The command line: everything is optional; without arguments the game simply starts.</summary>
internal sealed record ProgramOptions
{
    /// <summary>
    /// The sizes, the limit and the frame rate are typed into this text, not built from the
    /// constants and defaults below, so a change to one of those needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: Match3.Desktop [options]
          --width N, --height N   window size in pixels (default 450 x 800, or the size the
                                  window had when the game was last closed); at most 16384,
                                  and cut to the screen
          --fps N                 frames per second to aim at; 0 for as fast as possible (default 60)
          --silent                do not open the sound device
          --ad-params             open on the tester's ad parameter scene (P opens it while playing)
          --ad-scenario FILE|NAME make the ad SDK behave as a JSON scenario file says, or as a preset:
                                  "always fills", "no fill", "slow network", "flaky network", "errors on show"
          --frames N              quit after N frames
          --screenshot PATH       save the last frame as a PNG before quitting (with --frames)
          --autoplay              play by itself: start a game and make the first possible move each time;
                                  its scores and logs go to a folder of their own (see --data-dir)
          --data-dir PATH         keep saved data and logs in PATH (as MATCH3_DATA_DIR does)
          --plain-drawing         draw each frame with raylib's plain calls, without the shorter paths
                                  taken for a software GL (the same picture, more work a frame)
          --bake-glyph-atlas      rasterise the font's glyphs into Assets/Fonts/glyph-atlas.bin beside
                                  the program and quit; the build does this, and a start then reads
                                  the glyphs instead of rasterising them
        While it runs, F1 opens and closes the tester's ad inspector over the paused game.
        """;

    public int width { get; init; } = WindowOptions.DefaultWidth;
    public int height { get; init; } = WindowOptions.DefaultHeight;
    /// <summary>
    /// At 0 the window property also turns vsync off.
    /// </summary>
    public int fps { get; init; } = 60;
    public bool silent { get; init; }
    public bool adParams { get; init; }
    public Platform.Ads.Desktop.AdScenario? adScenario { get; init; }
    /// <summary>
    /// Null sets no limit. The loop counts from 1, so 1 quits after the first frame; any number
    /// also keeps the run from saving the window's place.
    /// </summary>
    public int? frames { get; init; }
    /// <summary>
    /// Saved only during the last frame that the frames option counts, so it has no effect without
    /// that option.
    /// </summary>
    public string? screenshot { get; init; }
    public bool autoplay { get; init; }
    public bool plainDrawing { get; init; }
    public bool help { get; init; }
    public bool bakeGlyphAtlas { get; init; }
    public string? dataDir { get; init; }

    /// <summary>The command line as given, for the line that opens each run in the log files.</summary>
    public string commandLine { get; init; } = string.Empty;

    /// <summary>Whether the command line gave the window's size; otherwise the remembered size is used.</summary>
    public bool sizeGiven { get; init; }

    /// <summary>The largest window side the command line takes.</summary>
    public const int MaximumSide = 16384;

    /// <summary>
    /// Built anew on each read. With fps 0 it gives targetFps 0 and vsync false; with 60 it gives
    /// 60 and true.
    /// </summary>
    public WindowOptions window => new() { width = width, height = height, targetFps = fps, vsync = fps > 0, plainDrawing = plainDrawing };

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for a wrong one.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        // Joining with spaces drops the shell's quotes, so "slow network" reads as two words: good
        // for a log, not for parsing again.
        var options = new ProgramOptions { commandLine = string.Join(' ', args) };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Names match exactly, case included, and a repeated option keeps its last value.
            // Either side alone sets sizeGiven, so --width 600 leaves the height at its default,
            // not at the remembered one.
            options = arg switch
            {
                "--width" => options with { width = Side(arg, Value(args, ref i)), sizeGiven = true },
                "--height" => options with { height = Side(arg, Value(args, ref i)), sizeGiven = true },
                "--data-dir" => options with { dataDir = Value(args, ref i) },
                "--fps" => options with { fps = NonNegative(arg, Value(args, ref i)) },
                "--silent" => options with { silent = true },
                "--ad-params" => options with { adParams = true },
                "--ad-scenario" => options with { adScenario = Platform.Ads.Desktop.AdScenarioJson.Load(Value(args, ref i)) },
                "--frames" => options with { frames = Positive(arg, Value(args, ref i)) },
                "--screenshot" => options with { screenshot = Value(args, ref i) },
                "--autoplay" => options with { autoplay = true },
                "--plain-drawing" => options with { plainDrawing = true },
                "--help" or "-h" => options with { help = true },
                "--bake-glyph-atlas" => options with { bakeGlyphAtlas = true },
                _ => throw new ArgumentException($"Unknown option {arg}."),
            };
        }
        return options;
    }

    /// <summary>
    /// Takes the next argument as it stands, leading dash or not, so the -5 of --fps -5 reaches the
    /// number check and gets its message.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // Checked before the index moves, so args[i] still names the option in the message.
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{args[i]} needs a value.");
        // Moves the caller's index onto the value; for --width 600 --silent it goes from 0 to 1,
        // and the loop's own step then lands on --silent.
        return args[++i];
    }

    /// <summary>
    /// A number too large for an int fails to parse and so gets the same message as text or 1.5.
    /// </summary>
    private static int Positive(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number above 0, not \"{value}\".");

    /// <summary>
    /// The limit itself is allowed: 16384 passes, 16385 throws.
    /// </summary>
    private static int Side(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= MaximumSide
            ? n
            : throw new ArgumentException($"{option} needs a whole number from 1 to {MaximumSide}, not \"{value}\".");

    /// <summary>
    /// Lets 0 through, unlike Positive, because 0 frames per second asks for no cap.
    /// </summary>
    private static int NonNegative(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number of 0 or more, not \"{value}\".");
}
