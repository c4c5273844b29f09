namespace Platform.UI;

/// <summary>Something a canvas draws: a label or a picture. It lies in its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public virtual Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit it; a hit on a graphic inside a button presses the button.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; added when missing.</summary>
    public RectTransform rectTransform =>
        _rectTransform.IsAlive() ? _rectTransform! : _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas it draws on, or null outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>The opacity it is drawn with: its colour's alpha times the alpha of the groups over it.</summary>
    public float effectiveAlpha => color.a * CanvasGroup.GetEffectiveAlpha(gameObject);

    protected override void Awake() => _ = rectTransform;
}
