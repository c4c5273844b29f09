using Match3.Desktop.App;
using Raylib_cs;

namespace Match3.Desktop.Measure;

/// <summary>
/// The floor for start-up: a raylib window that opens, clears and presents, nothing more, measured
/// like the game. Once shown it takes the focus, so that a measuring run of the game can be sent
/// to the background by starting one of these beside it.
/// </summary>
internal static class MinimalWindow
{
    private const float SettleSeconds = 2f;

    public static int Run(ProgramOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.fps > 0 ? ConfigFlags.VSyncHint : 0);
        Raylib.InitWindow(options.width, options.height, "minimal raylib window");
        Raylib.SetTargetFPS(options.fps);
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
            if (meter.isMeasuring && meter.spanSeconds >= options.measureSeconds)
            {
                Console.Out.WriteLine(meter.EndSpan());
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
