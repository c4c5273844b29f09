using System.Globalization;
using System.Numerics;
using Match3.WindowMeter;
using Raylib_cs;

// The yardstick for the game's window figures: a raylib window with no engine that draws what the
// game screen draws in number (a backdrop, 36 textured sprites in a 6 × 6 grid that bob a little,
// and 10 text labels in a TTF font), measured as the game is. With --with-panel it also draws what
// the statistics panel and the status strip add: a translucent strip, 12 short labels, two fields,
// a button and a switch. --measure title or game only names the run (bare-title, bare-game).
//
//   DrawingWindow [--measure title|game] [--with-panel] [--width N] [--height N] [--fps N] [--measure-seconds S]
const int Columns = 6;
const int Labels = 10;
const int PanelLabels = 12;
const float SettleSeconds = 2f;
const int FontPixelSize = 64;

int width = 450, height = 800, fps = 60;
float measureSeconds = 10f;
string run = "bare-game";
bool withPanel = false;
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
            case "--measure": run = Value(args, ref i) is "title" ? "bare-title" : "bare-game"; break;
            case "--with-panel": withPanel = true; break;
            default: throw new ArgumentException($"Unknown option {args[i]}.");
        }
    }
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("Usage: DrawingWindow [--measure title|game] [--with-panel] [--width N] [--height N] [--fps N] [--measure-seconds S]");
    return 2;
}
if (withPanel && run != "bare-title")
    run = "bare-panel";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (fps > 0 ? ConfigFlags.VSyncHint : 0));
Raylib.InitWindow(width, height, "bare raylib window");
Raylib.SetTargetFPS(fps);
Font font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf"), FontPixelSize, null, 0);
Texture2D sprite = PaintSprite();
var meter = new RunMeter(run);
string[] labels = [.. Enumerable.Range(0, Labels).Select(i => $"Label {i}: 1234")];
string[] panelLabels = withPanel ? [.. Enumerable.Range(0, PanelLabels).Select(i => $"Panel line {i}: 0.00")] : [];
double start = Raylib.GetTime();
while (!Raylib.WindowShouldClose())
{
    float t = (float)(Raylib.GetTime() - start);
    Raylib.BeginDrawing();
    Draw(sprite, font, labels, t);
    if (panelLabels.Length > 0)
        DrawPanel(font, panelLabels);
    Raylib.EndDrawing();
    meter.FramePresented();
    if (!meter.isMeasuring && t >= SettleSeconds)
        meter.StartSpan();
    if (meter.isMeasuring && meter.spanSeconds >= measureSeconds)
    {
        Console.Out.WriteLine(meter.EndSpan());
        break;
    }
}
Raylib.UnloadTexture(sprite);
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;

static void Draw(Texture2D sprite, Font font, string[] labels, float t)
{
    int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
    Raylib.DrawRectangleGradientV(0, 0, width, height, Color.SkyBlue, Color.DarkBlue);
    float cell = width / (Columns + 1f);
    var source = new Rectangle(0, 0, sprite.Width, sprite.Height);
    for (int i = 0; i < Columns * Columns; i++)
    {
        float bob = MathF.Sin(t * 3f + i) * 2f;
        var dest = new Rectangle(cell * (0.5f + i % Columns), height * 0.3f + cell * (i / Columns) + bob, cell, cell);
        Raylib.DrawTexturePro(sprite, source, dest, Vector2.Zero, 0f, Color.White);
    }
    for (int i = 0; i < labels.Length; i++)
        Raylib.DrawTextEx(font, labels[i], new Vector2(16, 16 + i * 24), 22, 0, Color.Black);
}

// Laid out as the game lays out its panel in a portrait window: a status strip, then the panel
// with two columns of lines, two fields and a button.
static void DrawPanel(Font font, string[] lines)
{
    int width = Raylib.GetScreenWidth();
    Raylib.DrawRectangle(0, 0, width, 24, new Color(40, 60, 80, 255));
    Raylib.DrawRectangle(0, 24, width, 165, new Color(20, 22, 30, 245));
    float column = width * 0.5f;
    for (int i = 0; i < lines.Length; i++)
        Raylib.DrawTextEx(font, lines[i], new Vector2(8 + column * (i % 2), 30 + i / 2 * 19), 15, 0, Color.White);
    Raylib.DrawRectangleRounded(new Rectangle(column + 3, 107, column - 8, 18), 0.35f, 8, Color.White);
    Raylib.DrawRectangleRounded(new Rectangle(column + 3, 126, column - 8, 18), 0.35f, 8, Color.White);
    Raylib.DrawRectangleRounded(new Rectangle(width - 132, 145, 125, 35), 0.35f, 8, Color.Orange);
    Raylib.DrawRectangleRounded(new Rectangle(width - 143, 202, 34, 20), 1f, 12, Color.Gray);
    Raylib.DrawCircleV(new Vector2(width - 133, 212), 9, Color.White);
}

static Texture2D PaintSprite()
{
    RenderTexture2D target = Raylib.LoadRenderTexture(256, 256);
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.Blank);
    Raylib.DrawCircle(128, 128, 110, Color.Orange);
    Raylib.EndTextureMode();
    Image image = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.UnloadRenderTexture(target);
    Texture2D texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    Raylib.GenTextureMipmaps(ref texture);
    Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    return texture;
}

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
