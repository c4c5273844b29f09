using Match3.Desktop.Pictures;
using Platform.Animation;
using Platform.Mathematics;
using Platform.Objects;
using Platform.Rendering;
using Raylib_cs;
using PlatformCamera = Platform.Rendering.Camera;
using PlatformVector2 = Platform.Mathematics.Vector2;
using RColor = Raylib_cs.Color;
using Transform = Platform.Objects.Transform;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws the scene's sprites back to front through the main camera: each at its object's world
/// position and scale, flipped as asked, tinted by its colour, with the look of the animations
/// on its object and the objects above it (scale about the object, shift, fade).
/// </summary>
internal sealed class SpriteDrawer(PictureLibrary pictures)
{
    // A picture scaled to cover the window may end a rounding error short of its edge (a playfield
    // moved off the window's centre puts its edges at fractions): still the whole window.
    private const float CoverSlack = 0.01f;

    private readonly List<SpriteRenderer> _drawList = [];
    private bool _backdropTaken;
    private DrawnSprite _takenBackdrop;

    /// <summary>
    /// Gathers this frame's sprites, back to front, before the frame's drawing begins. When the
    /// back-most is an opaque picture that hides the whole window, the drawer is offered it
    /// (<see cref="IDrawer.TakeBackdrop"/>); true when it took it, and the window need not be cleared.
    /// </summary>
    public bool Collect(IDrawer drawer, PlatformCamera camera, bool mayCopy)
    {
        _backdropTaken = false;
        SpriteRenderer.GetDrawList(_drawList);
        if (_drawList.Count == 0 || !Place(camera, _drawList[0], out Rectangle dest, out RColor tint))
            return false;
        SpriteRenderer back = _drawList[0];
        if (tint.A != 255 || !pictures.TryGet(back.sprite!, out PictureRegion picture) || !picture.opaque
            || dest.X > CoverSlack || dest.Y > CoverSlack || dest.X + dest.Width < Screen.width - CoverSlack || dest.Y + dest.Height < Screen.height - CoverSlack)
            return false;
        _backdropTaken = drawer.TakeBackdrop(picture.texture, Source(picture, back), dest, tint, mayCopy);
        _takenBackdrop = new DrawnSprite(back, back.sprite!.name, dest, tint);
        return _backdropTaken;
    }

    /// <summary>Draws the sprites gathered by <see cref="Collect"/>.</summary>
    public void Draw(IDrawer drawer, PlatformCamera camera, DrawnFrame record)
    {
        for (int i = 0; i < _drawList.Count; i++)
        {
            SpriteRenderer renderer = _drawList[i];
            if (i == 0 && _backdropTaken)
            {
                drawer.DrawBackdrop();
                record.sprites.Add(_takenBackdrop);
                record.list.Add(DrawList.Grow(_takenBackdrop.rect, 1f), new DrawKey(DrawKinds.Sprite).Add(renderer.sprite!.name).Add(_takenBackdrop.rect).Add(_takenBackdrop.tint));
            }
            else
            {
                DrawOne(drawer, camera, renderer, record);
            }
        }
    }

    /// <summary>Where a sprite lands on the window and in which colour; false when it shows nothing.</summary>
    private static bool Place(PlatformCamera camera, SpriteRenderer renderer, out Rectangle dest, out RColor tint)
    {
        Bounds bounds = renderer.bounds;
        Vector3 lower = bounds.min, upper = bounds.max;
        float alpha = 1f;
        ApplyAnimations(renderer.transform, ref lower, ref upper, ref alpha);

        Vector3 screenLower = camera.WorldToScreenPoint(lower);
        Vector3 screenUpper = camera.WorldToScreenPoint(upper);
        int screenHeight = Screen.height;
        dest = new Rectangle(
            MathF.Min(screenLower.x, screenUpper.x),
            screenHeight - MathF.Max(screenLower.y, screenUpper.y),
            MathF.Abs(screenUpper.x - screenLower.x),
            MathF.Abs(screenUpper.y - screenLower.y));
        tint = ColorConvert.ToRaylib(renderer.color, alpha);
        return tint.A != 0 && dest.Width > 0f && dest.Height > 0f;
    }

    private void DrawOne(IDrawer drawer, PlatformCamera camera, SpriteRenderer renderer, DrawnFrame record)
    {
        if (!Place(camera, renderer, out Rectangle dest, out RColor tint))
            return;
        Sprite sprite = renderer.sprite!;
        if (pictures.TryGet(sprite, out PictureRegion picture))
        {
            drawer.DrawPicture(picture.texture, Source(picture, renderer), dest, tint, opaque: picture.opaque && tint.A == 255);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
        record.sprites.Add(new DrawnSprite(renderer, sprite.name, dest, tint));
        // A picture's edge pixels blend with what is under them: a pixel more on every side.
        record.list.Add(DrawList.Grow(dest, 1f), new DrawKey(DrawKinds.Sprite).Add(sprite.name).Add(renderer.flipX).Add(renderer.flipY).Add(dest).Add(tint));
    }

    /// <summary>The part of the picture to draw, its width or height negative where the sprite is flipped.</summary>
    private static Rectangle Source(PictureRegion picture, SpriteRenderer renderer)
    {
        Rectangle source = picture.source;
        if (renderer.flipX)
            source.Width = -source.Width;
        if (renderer.flipY)
            source.Height = -source.Height;
        return source;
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
