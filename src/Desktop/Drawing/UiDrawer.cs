using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Platform.Animation;
using Platform.Mathematics;
using Platform.Objects;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;
using Transform = Platform.Objects.Transform;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws the UI: root canvases by their order, and inside each the widgets depth first (a
/// parent before its children, earlier siblings first), so later widgets lie on top. Panels
/// fade their whole subtree; animations on a widget (a label's pulse) scale it about its pivot, so
/// the layout decides which way a label grows.
/// Pressed buttons darken and switched-off ones fade; switches show a track and a knob; an input's
/// text is clipped to its field (when it does not fit or while typing) and scrolls to keep the
/// caret in view. Scroll views and inputs clip what they hold, nested clips to the part they share.
/// Any other label that does not fit its box is drawn smaller, or cut with an ellipsis (<see cref="TextFitter"/>).
/// </summary>
internal sealed class UiDrawer(PictureLibrary pictures, TextDrawer text)
{
    private const float ButtonRoundness = 0.35f;
    private const float PressedBrightness = 0.82f;
    private const float DisabledAlpha = 0.5f;

    private readonly List<Canvas> _canvases = [];
    private readonly ClipStack _clips = new();
    private readonly TextFitter _fit = new(text);

    /// <summary>The part of the window the frame is drawn in this time, or none for all of it: clips stay inside it.</summary>
    public Rectangle? clipWithin { get; set; }

    public void Draw(IDrawer drawer, DrawnFrame record)
    {
        Canvas.GetDrawOrder(_canvases);
        foreach (Canvas canvas in _canvases)
        {
            _clips.Clear();
            _clips.outer = clipWithin;
            DrawNode(drawer, canvas.transform, canvas.scaleFactor, 1f, ScreenAffine.identity, ParentRectOf(canvas), record);
        }
    }

    /// <summary>What a canvas's rectangle is laid out in: its nearest UI ancestor's, or the screen.</summary>
    private static Rect ParentRectOf(Canvas canvas) =>
        canvas.GetComponent<RectTransform>()?.parentRectTransform?.canvasRect ?? new Rect(0f, 0f, Screen.width, Screen.height);

    /// <summary>Draws a node and its children; <paramref name="parentRect"/> is its nearest UI ancestor's canvas rectangle, passed down the walk.</summary>
    private void DrawNode(IDrawer drawer, Transform node, float scale, float alpha, ScreenAffine look, Rect parentRect, DrawnFrame record)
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
        Rect rect = parentRect;
        if (rectTransform is not null)
            rect = target.GetComponent<Canvas>() is { isRootCanvas: true } canvas
                ? new Rect(0f, 0f, canvas.size.x, canvas.size.y)
                : rectTransform.CanvasRectWithin(parentRect);
        Rectangle box = rectTransform is null ? default : ToWindow(rect, scale);

        Animator? animator = target.GetComponent<Animator>();
        if (animator is not null && animator.currentState is not null && rectTransform is not null)
        {
            AnimationPose pose = animator.pose;
            if (pose != AnimationPose.identity)
            {
                // The window's y runs down, the pivot's up.
                Vector2 pivot = rectTransform.pivot;
                var fixedPoint = new NVector2(box.X + box.Width * pivot.x, box.Y + box.Height * (1f - pivot.y));
                look = look.Then(new NVector2(pose.scale.x, pose.scale.y), fixedPoint, new NVector2(pose.offset.x * scale, -pose.offset.y * scale));
                alpha *= pose.alpha;
            }
        }

        if (rectTransform is not null)
            DrawGraphics(drawer, target, look.Apply(box), scale * look.uniformScale, alpha, record);

        ScrollRect? scroll = target.GetComponent<ScrollRect>();
        bool clips = scroll is not null && scroll.enabled;
        if (clips)
            _clips.Push(look.Apply(ToWindow(scroll!.viewport.canvasRect, scale)));

        for (int i = 0; i < node.childCount; i++)
            DrawNode(drawer, node.GetChild(i), scale, alpha, look, rect, record);

        if (clips)
            _clips.Pop();
    }

    private void DrawGraphics(IDrawer drawer, GameObject target, Rectangle box, float scale, float alpha, DrawnFrame record)
    {
        // One item of the frame's list for the widget: everything below decides its pixels.
        var key = new DrawKey(DrawKinds.Widget).Add(target).Add(box).Add(alpha).Add(scale);
        if (_clips.current is Rectangle clip)
            key = key.Add(clip);
        Rectangle bounds = DrawList.Grow(box, 2f);
        DrawWidget(drawer, target, box, scale, alpha, record, ref key, ref bounds);
        record.list.Add(bounds, key);
    }

    private void DrawWidget(IDrawer drawer, GameObject target, Rectangle box, float scale, float alpha, DrawnFrame record, ref DrawKey key, ref Rectangle bounds)
    {
        Selectable? widget = target.GetComponent<Selectable>();
        Image? image = target.GetComponent<Image>();
        if (image is not null && image.enabled)
        {
            (float brightness, float alpha, bool rounded) look = ButtonLook(image, widget);
            key = key.Add(ColorConvert.ToRaylib(image.color)).Add(look.brightness).Add(look.alpha).Add(look.rounded).Add(image.sprite?.name).Add(image.preserveAspect);
            DrawImage(drawer, image, box, alpha, look);
        }
        SwitchGraphic? switchLook = target.GetComponent<SwitchGraphic>();
        if (switchLook is not null && switchLook.enabled)
        {
            Toggle? shown = switchLook.toggle;
            float fade = shown is not null && !shown.IsInteractable() ? DisabledAlpha : 1f;
            float brightness = shown is { isPressed: true } ? PressedBrightness : 1f;
            key = key.Add(switchLook.isOn).Add(fade).Add(brightness).Add(ColorConvert.ToRaylib(switchLook.trackColor)).Add(ColorConvert.ToRaylib(switchLook.knobColor));
            WidgetLooks.DrawSwitch(drawer, switchLook, box, alpha * fade, brightness);
        }
        if (widget is InputField { isFocused: true })
        {
            key = key.Add(true);
            WidgetLooks.DrawFocusFrame(box, alpha);
        }

        Platform.UI.Text? label = target.GetComponent<Platform.UI.Text>();
        if (label is null || !label.enabled)
            return;
        float size = label.fontSize * scale;
        float ownerAlpha = OwnerAlpha(label);
        RColor color = ColorConvert.ToRaylib(label.color, alpha * ownerAlpha);
        if (color.A == 0)
            return;
        // Labels of an input (its text, its placeholder) stay inside their boxes; its text scrolls.
        InputField? owner = label.GetComponentInParent<InputField>();
        InputField? field = owner is not null && ReferenceEquals(owner.textComponent, label) ? owner : null;
        TextAnchor alignment = label.alignment;
        ReadOnlySpan<char> characters = label.characters;
        Rectangle layout = box;
        // An input's text that fits its box while no one types in it needs no clip, and stays as it is.
        bool clipped = false;
        if (owner is not null)
        {
            NVector2 extent = text.Measure(characters, size);
            if (field is not null)
                (layout, alignment) = WidgetLooks.FieldText(box, alignment, extent.X, WidgetLooks.CaretWidth(size), field.isFocused);
            clipped = field is { isFocused: true } || extent.X > box.Width || extent.Y > box.Height;
        }
        else
        {
            characters = _fit.Fit(characters, layout, size, out size);
        }
        bool caret = field is not null && field.caretVisible;
        key = key.Add(characters).Add(layout).Add((int)alignment).Add(size).Add(color).Add(clipped).Add(caret);
        // Glyphs may reach past their box: as far as the text is wide, and a size above and below.
        NVector2 reach = text.Measure(characters, size);
        float across = MathF.Max(0f, reach.X - layout.Width);
        bounds = Union(bounds, new Rectangle(layout.X - across - 2f, layout.Y - size, layout.Width + 2f * across + 4f, layout.Height + 2f * size));
        if (clipped)
            _clips.Push(box);
        int firstGlyph = record.glyphs.Count;
        List<Rectangle>? glyphBoxes = record.recordGlyphs ? record.glyphs : null;
        NVector2 end = default;
        if (!clipped)
            drawer.DrawText(label, characters, layout, alignment, size, color, glyphBoxes);
        else
            end = text.Draw(characters, layout, alignment, size, color, glyphBoxes);
        if (characters.Length > 0)
            record.labels.Add(new DrawnLabel(label, record.recordTexts ? label.text : string.Empty, layout, size, alpha * ownerAlpha * label.color.a, firstGlyph, record.glyphs.Count - firstGlyph));
        if (caret)
            Raylib.DrawRectangleRec(new Rectangle(end.X + 1f, end.Y, WidgetLooks.CaretWidth(size), size), color);
        if (clipped)
            _clips.Pop();
    }

    private void DrawImage(IDrawer drawer, Image image, Rectangle box, float alpha, (float brightness, float alpha, bool rounded) look)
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
            drawer.DrawRoundedBox(image, box, ButtonRoundness, 8, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(box, tint);
        }
    }

    /// <summary>How a widget's own picture shows its state: darker while pressed, faded while switched off.</summary>
    private static (float brightness, float alpha, bool rounded) ButtonLook(Image picture, Selectable? onSameObject)
    {
        Selectable? widget = onSameObject is not null && (onSameObject.targetGraphic is null || ReferenceEquals(onSameObject.targetGraphic, picture))
            ? onSameObject
            : null;
        if (widget is null)
            return (1f, 1f, false);
        if (!widget.IsInteractable())
            return (1f, DisabledAlpha, true);
        return (widget.isPressed ? PressedBrightness : 1f, 1f, true);
    }

    /// <summary>A label inside a switched-off widget fades with it.</summary>
    private static float OwnerAlpha(Platform.UI.Text label)
    {
        Selectable? owner = label.GetComponentInParent<Selectable>();
        return owner is not null && !owner.IsInteractable() ? DisabledAlpha : 1f;
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }

    private static Rectangle ToWindow(Platform.Rendering.Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, Screen.height - (canvasRect.y + canvasRect.height) * scale, canvasRect.width * scale, canvasRect.height * scale);

    private static Rectangle Fit(Rectangle box, float width, float height)
    {
        float fit = MathF.Min(box.Width / width, box.Height / height);
        float w = width * fit, h = height * fit;
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }
}
