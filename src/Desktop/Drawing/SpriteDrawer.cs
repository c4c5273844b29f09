using Platform;
using Match3.Desktop.Pictures;
using Raylib_cs;
using Transform = Platform.Transform;
using RColor = Raylib_cs.Color;
using PlatformCamera = Platform.Camera;
using PlatformVector2 = Platform.Vector2;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws the scene's sprites back to front through the main camera: each at its object's world
/// position and scale, flipped as asked, tinted by its colour, with the look of the animations
/// on its object and the objects above it (scale about the object, shift, fade).
/// </summary>
internal sealed class SpriteDrawer(PictureLibrary pictures)
{
    private readonly List<SpriteRenderer> _drawList = [];

    public void Draw(PlatformCamera camera, DrawnFrame record)
    {
        SpriteRenderer.GetDrawList(_drawList);
        foreach (SpriteRenderer renderer in _drawList)
            DrawOne(camera, renderer, record);
    }

    private void DrawOne(PlatformCamera camera, SpriteRenderer renderer, DrawnFrame record)
    {
        Sprite sprite = renderer.sprite!;
        Bounds bounds = renderer.bounds;
        Vector3 lower = bounds.min, upper = bounds.max;
        float alpha = 1f;
        ApplyAnimations(renderer.transform, ref lower, ref upper, ref alpha);

        Vector3 screenLower = camera.WorldToScreenPoint(lower);
        Vector3 screenUpper = camera.WorldToScreenPoint(upper);
        int screenHeight = Screen.height;
        var dest = new Rectangle(
            MathF.Min(screenLower.x, screenUpper.x),
            screenHeight - MathF.Max(screenLower.y, screenUpper.y),
            MathF.Abs(screenUpper.x - screenLower.x),
            MathF.Abs(screenUpper.y - screenLower.y));
        RColor tint = ColorConvert.ToRaylib(renderer.color, alpha);
        if (tint.A == 0 || dest.Width <= 0f || dest.Height <= 0f)
            return;

        if (pictures.TryGet(sprite, out PictureRegion picture))
        {
            Rectangle source = picture.source;
            if (renderer.flipX)
                source.Width = -source.Width;
            if (renderer.flipY)
                source.Height = -source.Height;
            if (picture.opaque && tint.A == 255)
                OpaqueDraw.Texture(picture.texture, source, dest, tint);
            else
                Raylib.DrawTexturePro(picture.texture, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
        record.sprites.Add(new DrawnSprite(renderer, sprite.name, dest, tint));
    }

    /// <summary>Applies the animation looks of the object and its parents to a world box, innermost first.</summary>
    private static void ApplyAnimations(Transform node, ref Vector3 lower, ref Vector3 upper, ref float alpha)
    {
        for (Transform? at = node; at is not null; at = at.parent)
        {
            Animator? animator = at.gameObject.GetComponent<Animator>();
            if (animator is null || animator.currentState is null)
                continue;
            AnimationPose pose = animator.pose;
            if (pose == AnimationPose.identity)
                continue;
            Vector3 pivot = at.position;
            Vector3 scale = at.lossyScale;
            PlatformVector2 shift = new(pose.offset.x * scale.x, pose.offset.y * scale.y);
            lower = Transform(lower, pivot, pose.scale, shift);
            upper = Transform(upper, pivot, pose.scale, shift);
            alpha *= pose.alpha;
        }
    }

    private static Vector3 Transform(Vector3 point, Vector3 pivot, PlatformVector2 scale, PlatformVector2 shift) =>
        new(pivot.x + (point.x - pivot.x) * scale.x + shift.x, pivot.y + (point.y - pivot.y) * scale.y + shift.y, point.z);
}
