using System.Numerics;
using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>The backdrop behind the board: a sky-blue gradient with soft bubbles, in a portrait 9:16 frame.</summary>
internal static class BackgroundPainter
{
    public const int Width = 540;
    public const int Height = 960;

    public static Texture2D Paint() => PictureCanvas.Paint(Width, Height, Draw, opaque: true);

    private static void Draw()
    {
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, Palette.SkyTop, Palette.SkyBottom);
        var random = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(random.Next(Width), random.Next(Height));
            float radius = 14 + random.Next(60);
            Raylib.DrawCircleV(at, radius, Palette.Bubble);
            Raylib.DrawCircleV(at - new Vector2(radius * 0.35f, radius * 0.35f), radius * 0.25f, Palette.Bubble);
        }
    }
}
