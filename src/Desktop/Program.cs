using Match3.Desktop.App;
using Match3.Desktop.Measure;
using Match3.Desktop.Window;

namespace Match3.Desktop;

/// <summary>Starts the game in a window (or, with --bare, a comparison window).</summary>
public static class Program
{
    public static int Main(string[] args)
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
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        if (options.bare)
            return options.minimal ? MinimalWindow.Run(options) : BareWindow.Run(options);
        return GameProgram.Run(options);
    }
}
