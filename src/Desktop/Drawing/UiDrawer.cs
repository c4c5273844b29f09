using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Platform;
using Raylib_cs;
using Image = Platform.Image;
using Transform = Platform.Transform;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws the UI: root canvases by their order, and inside each the widgets depth first (a
/// parent before its children, earlier siblings first), so later widgets lie on top. Panels
/// fade their whole subtree; animations on a widget (a label's pulse) scale it about its centre.
/// Pressed buttons darken and switched-off ones fade; the focused input shows a caret.
/// </summary>
internal sealed class UiDrawer(PictureLibrary pictures, TextDrawer text)
{
    private const float ButtonRoundness = 0.35f;
    private const float PressedBrightness = 0.82f;
    private const float DisabledAlpha = 0.5f;

    private readonly List<Canvas> _canvases = [];
    private int _clipDepth;

    public void Draw(DrawnFrame record)
    {
        Canvas.GetDrawOrder(_canvases);
        foreach (Canvas canvas in _canvases)
        {
            _clipDepth = 0;
            DrawNode(canvas.transform, canvas.scaleFactor, 1f, ScreenAffine.identity, record);
        }
    }

    private void DrawNode(Transform node, float scale, float alpha, ScreenAffine look, DrawnFrame record)
    {
        GameObject target = node.gameObject;
        if (!target.activeSelf || !target.IsAlive())
            return;

        CanvasGroup? group = target.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0f)
            return;

        RectTransform? rectTransform = target.GetComponent<RectTransform>();
        Rectangle box = rectTransform is null ? default : ToWindow(rectTransform.canvasRect, scale);

        Animator? animator = target.GetComponent<Animator>();
        if (animator is not null && animator.currentState is not null && rectTransform is not null)
        {
            AnimationPose pose = animator.pose;
            if (pose != AnimationPose.identity)
            {
                var centre = new NVector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
                look = look.Then(new NVector2(pose.scale.x, pose.scale.y), centre, new NVector2(pose.offset.x * scale, -pose.offset.y * scale));
                alpha *= pose.alpha;
            }
        }

        if (rectTransform is not null)
            DrawGraphics(target, look.Apply(box), scale * look.uniformScale, alpha, record);

        ScrollRect? scroll = target.GetComponent<ScrollRect>();
        bool clips = scroll is not null && scroll.enabled && _clipDepth == 0;
        if (clips)
        {
            // raylib keeps one clip rectangle; nested scroll views clip to the outer one only.
            Rectangle view = look.Apply(ToWindow(scroll!.viewport.canvasRect, scale));
            Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)MathF.Ceiling(view.Width), (int)MathF.Ceiling(view.Height));
            _clipDepth++;
        }

        for (int i = 0; i < node.childCount; i++)
            DrawNode(node.GetChild(i), scale, alpha, look, record);

        if (clips)
        {
            _clipDepth--;
            Raylib.EndScissorMode();
        }
    }

    private void DrawGraphics(GameObject target, Rectangle box, float scale, float alpha, DrawnFrame record)
    {
        Selectable? widget = target.GetComponent<Selectable>();
        Image? image = target.GetComponent<Image>();
        if (image is not null && image.enabled)
            DrawImage(image, box, alpha, ButtonLook(image, widget));

        Platform.Text? label = target.GetComponent<Platform.Text>();
        if (label is null || !label.enabled)
            return;
        float size = label.fontSize * scale;
        float ownerAlpha = OwnerAlpha(label);
        RColor color = ColorConvert.ToRaylib(label.color, alpha * ownerAlpha);
        if (color.A == 0)
            return;
        int firstGlyph = record.glyphs.Count;
        NVector2 end = text.Draw(label.text, box, label.alignment, size, color, record.recordGlyphs ? record.glyphs : null);
        if (label.text.Length > 0)
            record.labels.Add(new DrawnLabel(label, label.text, box, size, alpha * ownerAlpha * label.color.a, firstGlyph, record.glyphs.Count - firstGlyph));
        DrawCaretIfFocused(label, end, size, color);
    }

    private void DrawImage(Image image, Rectangle box, float alpha, (float brightness, float alpha, bool rounded) look)
    {
        RColor tint = ColorConvert.ToRaylib(image.color, alpha * look.alpha);
        if (tint.A == 0)
            return;
        tint = ColorConvert.Scale(tint, look.brightness);
        if (image.sprite is Sprite sprite && pictures.TryGet(sprite, out PictureRegion picture))
        {
            Rectangle dest = image.preserveAspect ? Fit(box, picture.source.Width, picture.source.Height) : box;
            Raylib.DrawTexturePro(picture.texture, picture.source, dest, NVector2.Zero, 0f, tint);
        }
        else if (look.rounded)
        {
            Raylib.DrawRectangleRounded(box, ButtonRoundness, 8, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(box, tint);
        }
    }

    /// <summary>How a widget's own picture shows its state: darker while pressed, faded while switched off.</summary>
    private static (float brightness, float alpha, bool rounded) ButtonLook(Image image, Selectable? onSameObject)
    {
        Selectable? widget = onSameObject is not null && (onSameObject.targetGraphic is null || ReferenceEquals(onSameObject.targetGraphic, image))
            ? onSameObject
            : null;
        if (widget is null)
            return (1f, 1f, false);
        if (!widget.IsInteractable())
            return (1f, DisabledAlpha, true);
        return (widget.isPressed ? PressedBrightness : 1f, 1f, true);
    }

    /// <summary>A label inside a switched-off widget fades with it.</summary>
    private static float OwnerAlpha(Platform.Text label)
    {
        Selectable? owner = label.GetComponentInParent<Selectable>();
        return owner is not null && !owner.IsInteractable() ? DisabledAlpha : 1f;
    }

    private static void DrawCaretIfFocused(Platform.Text label, NVector2 end, float size, RColor color)
    {
        InputField? focused = InputField.focused;
        if (focused is null || !ReferenceEquals(focused.textComponent, label))
            return;
        if ((int)(Platform.Time.realtimeSinceStartup * 2f) % 2 == 1)
            return;
        Raylib.DrawRectangleRec(new Rectangle(end.X + 1f, end.Y, MathF.Max(1f, size * 0.08f), size), color);
    }

    private static Rectangle ToWindow(Platform.Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, Screen.height - (canvasRect.y + canvasRect.height) * scale, canvasRect.width * scale, canvasRect.height * scale);

    private static Rectangle Fit(Rectangle box, float width, float height)
    {
        float fit = MathF.Min(box.Width / width, box.Height / height);
        float w = width * fit, h = height * fit;
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }
}
