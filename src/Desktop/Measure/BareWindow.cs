using System.Numerics;
using Match3.Desktop.App;
using Match3.Desktop.Text;
using Raylib_cs;

namespace Match3.Desktop.Measure;

/// <summary>
/// The yardstick for the game's window figures: a bare raylib window with no engine that draws
/// what the game screen draws in number — a backdrop, 36 textured sprites in a 6 × 6 grid that
/// bob a little, and 10 text labels in a TTF font — measured the same way as the game. With the
/// panel (<see cref="ProgramOptions.withPanel"/>) it also draws what the statistics panel and the
/// status strip add: a translucent strip, 12 short labels, two fields, a button and a switch.
/// </summary>
internal static class BareWindow
{
    private const int Columns = 6;
    private const int Labels = 10;
    private const int PanelLabels = 12;
    private const float SettleSeconds = 2f;

    public static int Run(ProgramOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (options.fps > 0 ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.width, options.height, "bare raylib window");
        Raylib.SetTargetFPS(options.fps);
        Font font = Raylib.LoadFontEx(Path.Combine(GameFont.DefaultFolder, GameFont.LatinFile), GameFont.DefaultPixelSize, null, 0);
        Texture2D sprite = PaintSprite();
        var meter = new RunMeter(options.measure == MeasureScene.Title ? "bare-title" : options.withPanel ? "bare-panel" : "bare-game");
        string[] labels = [.. Enumerable.Range(0, Labels).Select(i => $"Label {i}: 1234")];
        string[] panelLabels = options.withPanel ? [.. Enumerable.Range(0, PanelLabels).Select(i => $"Panel line {i}: 0.00")] : [];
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
            if (meter.isMeasuring && meter.spanSeconds >= options.measureSeconds)
            {
                Console.Out.WriteLine(meter.EndSpan());
                break;
            }
        }
        Raylib.UnloadTexture(sprite);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(Texture2D sprite, Font font, string[] labels, float t)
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
    private static void DrawPanel(Font font, string[] lines)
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

    private static Texture2D PaintSprite()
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
}
