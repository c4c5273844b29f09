using System.Numerics;
using Match3.Board;
using Raylib_cs;
using static Match3.Desktop.Pictures.Palette;

namespace Match3.Desktop.Pictures;

/// <summary>
/// Paints the board's pictures, one per gem kind (the special kind is the blender). Every kind has its own outline (carton, apple, citrus wheel,
/// toast, leafy fan, coconut bowl, five petals, blender jar), so the board reads without colour
/// too. Each picture is drawn in a square of <see cref="Size"/> units with a dark outline, and
/// painted at <see cref="PaintedSize"/> pixels.
/// </summary>
internal static class GemPainter
{
    public const int Size = 256;

    /// <summary>
    /// The pictures' size in the texture. The board draws them at 48 pixels in the default window
    /// and at about 130 in a full-HD window at twice the pixel density; from the mipmaps of a
    /// 128-pixel picture that looks as from a 256-pixel one, which took four times the memory.
    /// </summary>
    public const int PaintedSize = 128;
    private const float Edge = 8f;
    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);

    // Transparent pixels between the pictures, so that their smaller mipmaps do not run together.
    private const int AtlasGap = 8;

    /// <summary>Paints every kind into one texture; returns it and each kind's square in it.</summary>
    public static (Texture2D texture, IReadOnlyList<(GemType kind, Rectangle cell)> pictures) PaintAll()
    {
        GemType[] kinds = Enum.GetValues<GemType>();
        (Texture2D texture, Rectangle[] cells) = PictureCanvas.PaintAtlas(PaintedSize, Size, kinds.Length, AtlasGap, i => Draw(kinds[i]));
        return (texture, [.. kinds.Select((kind, i) => (kind, cells[i]))]);
    }

    public static void Draw(GemType kind)
    {
        switch (kind)
        {
            case GemType.Milk: Milk(); break;
            case GemType.Apple: Apple(); break;
            case GemType.Orange: Orange(); break;
            case GemType.Bread: Bread(); break;
            case GemType.Lettuce: Lettuce(); break;
            case GemType.Coconut: Coconut(); break;
            case GemType.Flower: Flower(); break;
            case GemType.Special: Blender(); break;
        }
    }

    // A gable-topped carton with a blue band and a drop on it.
    private static void Milk()
    {
        Vector2[] roof = [new(70, 98), new(104, 52), new(152, 52), new(186, 98)];
        var body = new Rectangle(70, 98, 116, 132);
        var fin = new Rectangle(100, 28, 56, 26);

        Raylib.DrawRectangleRounded(Grow(body, Edge), 0.12f, 6, Outline);
        Raylib.DrawRectangleRounded(Grow(fin, Edge), 0.3f, 6, Outline);
        Shapes.Convex(Shapes.Grow(roof, Edge * 1.4f), Outline);

        Raylib.DrawRectangleRounded(fin, 0.3f, 6, MilkShade);
        Shapes.Convex(roof, MilkShade);
        Raylib.DrawRectangleRounded(body, 0.1f, 6, MilkWhite);
        Raylib.DrawRectangleRec(new Rectangle(70, 142, 116, 46), MilkBlue);
        Raylib.DrawCircleV(new Vector2(128, 170), 13, MilkWhite);
        Shapes.Triangle(new Vector2(128, 144), new Vector2(117, 166), new Vector2(139, 166), MilkWhite);
    }

    // A round apple with a dip on top, a stem, a leaf and a shine.
    private static void Apple()
    {
        Vector2 left = new(100, 146), right = new(156, 146), bottom = new(128, 172);
        foreach (Vector2 lobe in (ReadOnlySpan<Vector2>)[left, right])
            Raylib.DrawCircleV(lobe, 66 + Edge, Outline);
        Raylib.DrawCircleV(bottom, 60 + Edge, Outline);
        Shapes.Stroke(new Vector2(128, 98), new Vector2(138, 42), 14 + Edge * 2, Outline);
        Shapes.TurnedEllipse(new Vector2(170, 62), 30 + Edge, 14 + Edge, -25, Outline);

        Shapes.Stroke(new Vector2(128, 98), new Vector2(138, 42), 14, Stem);
        Shapes.TurnedEllipse(new Vector2(170, 62), 30, 14, -25, Leaf);
        Raylib.DrawCircleV(left, 66, AppleRed);
        Raylib.DrawCircleV(right, 66, AppleRed);
        Raylib.DrawCircleV(bottom, 60, AppleRed);
        Shapes.TurnedEllipse(new Vector2(90, 124), 13, 24, 20, AppleShine);
    }

    // A citrus wheel: rind, pith and eight wedges.
    private static void Orange()
    {
        Raylib.DrawCircleV(Centre, 100 + Edge, Outline);
        Raylib.DrawCircleV(Centre, 100, OrangeRind);
        Raylib.DrawCircleV(Centre, 86, OrangePith);
        for (int wedge = 0; wedge < 8; wedge++)
        {
            float start = wedge * 45f + 4f;
            Raylib.DrawCircleSector(Centre, 78, start, start + 37f, 12, OrangeFlesh);
        }
        Raylib.DrawCircleV(Centre, 10, OrangePith);
    }

    // A slice of toast: a wide, square-cornered slice with a domed top.
    private static void Bread()
    {
        Vector2 leftDome = new(80, 92), rightDome = new(176, 92);
        var lower = new Rectangle(26, 92, 204, 138);

        Raylib.DrawCircleV(leftDome, 56 + Edge, Outline);
        Raylib.DrawCircleV(rightDome, 56 + Edge, Outline);
        Raylib.DrawRectangleRounded(Grow(lower, Edge), 0.12f, 8, Outline);

        Raylib.DrawCircleV(leftDome, 56, BreadCrust);
        Raylib.DrawCircleV(rightDome, 56, BreadCrust);
        Raylib.DrawRectangleRounded(lower, 0.12f, 8, BreadCrust);

        Raylib.DrawCircleV(leftDome, 42, BreadCrumb);
        Raylib.DrawCircleV(rightDome, 42, BreadCrumb);
        Raylib.DrawRectangleRounded(new Rectangle(40, 92, 176, 124), 0.1f, 8, BreadCrumb);
        Raylib.DrawRectangleRec(new Rectangle(80, 62, 96, 40), BreadCrumb);
    }

    // A head of leaf lettuce: a fan of frilly leaves on top narrowing to a stalk, with veins.
    private static void Lettuce()
    {
        Vector2 stalk = new(128, 226);
        Vector2[] fan = [new(40, 96), new(216, 96), new(150, 222), new(106, 222)];
        const int leaves = 6;
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? Edge : 0f;
            Color color = pass == 0 ? Outline : LettuceGreen;
            Shapes.Convex(pass == 0 ? Shapes.Grow(fan, Edge * 1.2f) : fan, color);
            for (int i = 0; i < leaves; i++)
            {
                float angle = MathF.PI * (1.1f + 0.8f * i / (leaves - 1));
                Raylib.DrawCircleV(new Vector2(128, 150) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 88, 34 + grow, color);
            }
            Raylib.DrawCircleV(new Vector2(128, 112), 58 + grow, color);
        }
        Raylib.DrawCircleV(new Vector2(128, 118), 34, LettuceLight);
        for (int i = 0; i < 5; i++)
        {
            float angle = -MathF.PI / 2f + (i - 2) * 0.42f;
            Shapes.Stroke(stalk - new Vector2(0, 8), stalk + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150, 7, LettuceVein);
        }
    }

    // Half a coconut: a hairy brown bowl with white flesh round its cut face.
    private static void Coconut()
    {
        Vector2 rim = new(128, 104);
        Raylib.DrawCircleSector(rim, 104 + Edge, 0, 180, 40, Outline);
        Raylib.DrawEllipse((int)rim.X, (int)rim.Y, 104 + Edge, 36 + Edge, Outline);

        Raylib.DrawCircleSector(rim, 104, 0, 180, 40, CoconutShell);
        for (int i = 0; i < 14; i++)
        {
            float angle = (12 + i * 12) * MathF.PI / 180f;
            float reach = 52 + (i % 3) * 16;
            Vector2 from = rim + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            Shapes.Stroke(from, from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 18, 5, CoconutHair);
        }
        Raylib.DrawEllipse((int)rim.X, (int)rim.Y, 104, 36, CoconutFlesh);
        Raylib.DrawEllipse((int)rim.X, (int)rim.Y, 80, 22, CoconutWater);
    }

    // Five long petals round a yellow heart, with deep gaps between them.
    private static void Flower()
    {
        const int petals = 5;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < petals; i++)
            {
                float degrees = -90f + i * 360f / petals;
                float angle = degrees * MathF.PI / 180f;
                Vector2 along = new(MathF.Cos(angle), MathF.Sin(angle));
                if (pass == 0)
                {
                    Shapes.TurnedEllipse(Centre + along * 62, 50 + Edge, 30 + Edge, degrees, Outline);
                }
                else
                {
                    Shapes.TurnedEllipse(Centre + along * 62, 50, 30, degrees, FlowerPetal);
                    Shapes.TurnedEllipse(Centre + along * 70, 24, 12, degrees, FlowerPetalLight);
                }
            }
        }
        Raylib.DrawCircleV(Centre, 34 + Edge, Outline);
        Raylib.DrawCircleV(Centre, 34, FlowerHeart);
    }

    // A blender: lid, glass jar with blades, a dark base with a red button.
    private static void Blender()
    {
        Vector2[] jar = [new(70, 58), new(186, 58), new(166, 178), new(90, 178)];
        var lid = new Rectangle(62, 30, 132, 30);
        var foot = new Rectangle(62, 176, 132, 58);
        var handle = new Rectangle(182, 78, 36, 74);

        Raylib.DrawRectangleRounded(Grow(handle, Edge), 0.4f, 8, Outline);
        Shapes.Convex(Shapes.Grow(jar, Edge * 1.3f), Outline);
        Raylib.DrawRectangleRounded(Grow(lid, Edge), 0.4f, 8, Outline);
        Raylib.DrawRectangleRounded(Grow(foot, Edge), 0.25f, 8, Outline);

        Raylib.DrawRectangleRounded(handle, 0.4f, 8, BlenderBase);
        Raylib.DrawRectangleRounded(new Rectangle(handle.X + 10, handle.Y + 14, 12, handle.Height - 28), 0.5f, 6, BlenderGlass);
        Shapes.Convex(jar, BlenderGlass);
        Shapes.Quad(new Vector2(84, 70), new Vector2(100, 70), new Vector2(104, 166), new Vector2(96, 166), BlenderGlassShine);
        Shapes.Stroke(new Vector2(104, 160), new Vector2(152, 146), 9, BlenderSteel);
        Shapes.Stroke(new Vector2(104, 146), new Vector2(152, 160), 9, BlenderSteel);
        Raylib.DrawRectangleRounded(lid, 0.4f, 8, BlenderBase);
        Raylib.DrawRectangleRounded(foot, 0.25f, 8, BlenderBase);
        Raylib.DrawCircleV(new Vector2(128, 206), 14, BlenderButton);
    }

    private static Rectangle Grow(Rectangle rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + 2 * by, rect.Height + 2 * by);
}
