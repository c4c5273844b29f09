using Raylib_cs;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// Draws what hides everything under it without blending. Blending such a picture only reads
/// back pixels it then overwrites, and for the full-window backdrop that reading is a large part
/// of a frame in a software GL. The pending batch is drawn first and after, since blending is
/// state that applies to a whole batch.
/// </summary>
internal static class OpaqueDraw
{
    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        Begin();
        Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        End();
    }

    /// <summary>A rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>, both opaque colours.</summary>
    public static void VerticalGradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        Begin();
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        End();
    }

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
