
namespace Match3.Content;

/// <summary>
/// Building blocks for the scenes' UI trees: objects with a rectangle placed by a layout, labels,
/// switches drawn as a track with a knob, one-line text inputs and scroll views. The scenes build
/// their screens from these so that every screen's widgets look and behave alike.
/// </summary>
public static class UiBuild
{
    /// <summary>A canvas for a portrait screen laid out in <paramref name="referenceResolution"/> units and scaled to the window.</summary>
    public static Canvas Canvas(string name, Vector2 referenceResolution)
    {
        var canvasObject = new GameObject(name);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = referenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        _ = canvas.rectTransform;
        return canvas;
    }

    public static GameObject UiObject(Transform parent, string name, Layout layout)
    {
        var target = new GameObject(name);
        target.transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = target.AddComponent<RectTransform>();
        layout.ApplyTo(rect);
        return target;
    }

    /// <summary>A label that the pointer passes through.</summary>
    public static Text PlainLabel(Transform parent, string name, string text, int fontSize, Layout layout, TextAnchor alignment, Color color)
    {
        GameObject labelObject = UiObject(parent, name, layout);
        Text label = labelObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Panel(Transform parent, string name, Layout layout, Color color)
    {
        Image image = UiObject(parent, name, layout).AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// A switch object: the whole rectangle takes the press, and a track with a knob of
    /// <paramref name="trackSize"/> at its left edge shows the state. Put its caption beside the track.
    /// </summary>
    public static Toggle Switch(Transform parent, string name, Layout layout, Vector2 trackSize, float trackLeft = 0f)
    {
        GameObject toggleObject = UiObject(parent, name, layout);
        Toggle toggle = toggleObject.AddComponent<Toggle>();
        GameObject track = UiObject(toggleObject.transform, "Switch", new Layout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(trackLeft, 0f), trackSize));
        SwitchGraphic look = track.AddComponent<SwitchGraphic>();
        look.raycastTarget = false;
        look.toggle = toggle;
        toggle.targetGraphic = look;
        return toggle;
    }

    /// <summary>
    /// A one-line text input on a white field: the text child "Text" and the placeholder child
    /// "Placeholder", both inset from the field's edges. The text is clipped to its rectangle.
    /// </summary>
    public static InputField TextInput(Transform parent, string name, Layout layout, int fontSize, Color ink, Color hint)
    {
        GameObject fieldObject = UiObject(parent, name, layout);
        Image face = fieldObject.AddComponent<Image>();
        face.color = Color.white;
        InputField field = fieldObject.AddComponent<InputField>();
        field.targetGraphic = face;
        Layout inset = Fill(left: 12f, right: 12f);
        field.textComponent = PlainLabel(fieldObject.transform, "Text", string.Empty, fontSize, inset, TextAnchor.MiddleLeft, ink);
        field.placeholder = PlainLabel(fieldObject.transform, "Placeholder", string.Empty, fontSize, inset, TextAnchor.MiddleLeft, hint);
        return field;
    }

    /// <summary>
    /// A scroll view that fills <paramref name="layout"/>: a viewport that clips and catches drags
    /// anywhere (coloured <paramref name="backdrop"/>), holding a content object named
    /// <paramref name="contentName"/> whose top sits at the viewport's top and whose rows a
    /// vertical layout places. The content's height is its owner's to set.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Layout layout, string contentName, Color backdrop, out VerticalLayoutGroup rows)
    {
        GameObject scrollObject = UiObject(parent, name, layout);
        ScrollRect scroll = scrollObject.AddComponent<ScrollRect>();
        GameObject viewport = UiObject(scrollObject.transform, "Viewport", Fill());
        viewport.AddComponent<Image>().color = backdrop;
        scroll.viewport = viewport.GetComponent<RectTransform>()!;
        GameObject content = UiObject(viewport.transform, contentName, new Layout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.zero, Vector2.zero));
        scroll.content = content.GetComponent<RectTransform>();
        rows = content.AddComponent<VerticalLayoutGroup>();
        return scroll;
    }

    /// <summary>Anchored to the top centre, the pivot at the top edge.</summary>
    public static Layout Top(Vector2 position, Vector2 size) => new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size);

    /// <summary>Anchored to the bottom centre, the pivot at the centre.</summary>
    public static Layout Bottom(Vector2 position, Vector2 size) => new(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Fills the parent, less the margins.</summary>
    public static Layout Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new(Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero, new Margins(left, bottom, right, top));

    public readonly record struct Margins(float left, float bottom, float right, float top);

    /// <summary>Where a rectangle lies in its parent: anchors, pivot, and either a position and size or margins inside the anchors.</summary>
    public readonly record struct Layout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Margins? margins = null)
    {
        public void ApplyTo(RectTransform rect)
        {
            rect.anchorMin = anchorMin;
            rect.anchorMax = anchorMax;
            rect.pivot = pivot;
            if (margins is Margins m)
            {
                rect.offsetMin = new Vector2(m.left, m.bottom);
                rect.offsetMax = new Vector2(-m.right, -m.top);
                return;
            }
            rect.anchoredPosition = position;
            rect.sizeDelta = size;
        }
    }
}
