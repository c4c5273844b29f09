using Raylib_cs;

namespace Match3.Desktop.Drawing;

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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
