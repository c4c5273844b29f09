using System.Globalization;
using Match3.WindowMeter;
using Raylib_cs;

// The floor for start-up: a raylib window that opens, clears and presents, nothing more, measured
// as the game is. Once shown it takes the focus, so that a measuring run of the game is sent to
// the background by starting one of these beside it.
//
//   MinimalWindow [--width N] [--height N] [--fps N] [--measure-seconds S]
const float SettleSeconds = 2f;

int width = 450, height = 800, fps = 60;
float measureSeconds = 10f;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--width": width = Whole(args, ref i, 1); break;
            case "--height": height = Whole(args, ref i, 1); break;
            case "--fps": fps = Whole(args, ref i, 0); break;
            case "--measure-seconds": measureSeconds = Seconds(args, ref i); break;
            default: throw new ArgumentException($"Unknown option {args[i]}.");
        }
    }
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("Usage: MinimalWindow [--width N] [--height N] [--fps N] [--measure-seconds S]");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(fps > 0 ? ConfigFlags.VSyncHint : 0);
Raylib.InitWindow(width, height, "minimal raylib window");
Raylib.SetTargetFPS(fps);
var meter = new RunMeter("minimal");
double start = Raylib.GetTime();
bool focused = false;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.EndDrawing();
    meter.FramePresented();
    if (!focused)
    {
        Raylib.SetWindowFocused();
        focused = true;
    }
    double t = Raylib.GetTime() - start;
    if (!meter.isMeasuring && t >= SettleSeconds)
        meter.StartSpan();
    if (meter.isMeasuring && meter.spanSeconds >= measureSeconds)
    {
        Console.Out.WriteLine(meter.EndSpan());
        break;
    }
}
Raylib.CloseWindow();
return 0;

static string Value(string[] args, ref int i) =>
    i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");

static int Whole(string[] args, ref int i, int min)
{
    string option = args[i], value = Value(args, ref i);
    return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min
        ? n
        : throw new ArgumentException($"{option} needs a whole number of at least {min}, not \"{value}\".");
}

static float Seconds(string[] args, ref int i)
{
    string option = args[i], value = Value(args, ref i);
    return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f
        ? s
        : throw new ArgumentException($"{option} needs a number of seconds above 0, not \"{value}\".");
}
