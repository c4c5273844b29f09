/*
 * Turns the command line into an exit code, taking the first case that applies. Bad options or a
 * missing screenshot folder give 2, help gives 0, baking the glyph atlas gives 0 or 1, and a
 * display problem gives 1; otherwise GameProgram.Run decides. Help and baking return before the
 * display check, so they do not depend on its answer.
 */
using Match3.Desktop.App;
using Match3.Desktop.Window;

namespace Match3.Desktop;

/// <summary>Starts the game in a window.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, watcher: null);

    /// <summary>
    /// Runs the game as <see cref="Main"/> does, with <paramref name="watcher"/> told of every frame
    /// (a measuring tool's hook); returns the exit code.
    /// </summary>
    public static int Run(string[] args, IFrameWatcher? watcher)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.Out.WriteLine(ProgramOptions.Usage);
            return 0;
        }
        if (options.bakeGlyphAtlas)
            return BakeGlyphAtlas();
        // GetFullPath comes first so that a bare name such as shot.png is checked against the
        // current folder. A root path has no directory name, which skips the check.
        if (options.screenshot is string shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is string folder && !Directory.Exists(folder))
        {
            Console.Error.WriteLine($"--screenshot: there is no folder {folder} to save {Path.GetFileName(shot)} in.");
            return 2;
        }
        ThreadPoolWarmUp.Start();
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        return GameProgram.Run(options, watcher);
    }

    private static int BakeGlyphAtlas()
    {
        // Bake also throws IOException when rasterising the fonts fails, so that ends here with 1
        // as a failed write does; other exception types pass through.
        try
        {
            string path = Text.BakedAtlas.Bake(Text.GameFont.DefaultFolder, Text.GameFont.DefaultPixelSize);
            Console.Out.WriteLine($"The glyph atlas is in {path}.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The glyph atlas could not be baked: {ex.Message}");
            return 1;
        }
    }
}
