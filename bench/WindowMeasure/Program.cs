using System.Globalization;
using Match3.Desktop.App;
using Match3.WindowMeasure;

// The game's window, measured: runs the game program itself (Match3.Desktop's Program.Run, the
// start-up and frame loop a player gets) with a hook after every frame. Its own options:
//   --measure title|game|paused|panel|rewarded   measure start-up, CPU, frame time, allocations and
//                                                memory, print one "measure ..." line, then quit
//   --measure-seconds S                          how long to measure (default 10)
//   --print-drawn                                list the sprites and labels of the last frame
// Every other option goes to the game (its --help lists them).
const string Usage = """
    Usage: WindowMeasure [--measure title|game|paused|panel|rewarded] [--measure-seconds S] [--print-drawn] [game options]
      --measure SCENE         measure start-up, CPU, frame time, allocations and memory, then quit
                              (paused: a game once the window has lost the focus; panel: a game while
                              the statistics panel counts down a cooldown; rewarded: a game while a
                              rewarded video plays over it)
      --measure-seconds S     how long to measure (default 10)
      --print-drawn           list the sprites and labels of the last frame before quitting
    The game's own options (--silent, --fps N, --frames N, ...) follow; Match3.Desktop --help lists them.
    """;

MeasureScene? scene = null;
float seconds = 10f;
bool printDrawn = false;
var gameArgs = new List<string>();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--measure":
                scene = SceneNamed(Value(args, ref i));
                break;
            case "--measure-seconds":
                seconds = Seconds(Value(args, ref i));
                break;
            case "--print-drawn":
                printDrawn = true;
                break;
            case "--help" or "-h":
                Console.Out.WriteLine(Usage);
                return 0;
            default:
                gameArgs.Add(args[i]);
                break;
        }
    }
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

var watcher = new WindowWatcher(scene is MeasureScene run ? new MeasuredRun(run, seconds) : null, printDrawn);
return Match3.Desktop.Program.Run([.. gameArgs], watcher);

static string Value(string[] args, ref int i) =>
    i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");

static float Seconds(string value) =>
    float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f
        ? s
        : throw new ArgumentException($"--measure-seconds needs a number of seconds above 0, not \"{value}\".");

static MeasureScene SceneNamed(string value) => value switch
{
    "title" => MeasureScene.Title,
    "game" => MeasureScene.Game,
    "paused" => MeasureScene.Paused,
    "panel" => MeasureScene.Panel,
    "rewarded" => MeasureScene.Rewarded,
    _ => throw new ArgumentException($"--measure takes title, game, paused, panel or rewarded, not \"{value}\"."),
};
