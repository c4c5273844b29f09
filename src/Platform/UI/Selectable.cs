namespace Platform.UI;

/// <summary>
/// A widget the pointer can press: a button, a switch or a text input. It raises
/// <see cref="onPointerDown"/> when pressed and <see cref="onPointerUp"/> when the press ends
/// (wherever the pointer is then). It reacts only while <see cref="IsInteractable"/>.
/// </summary>
public abstract class Selectable : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The widget's own switch; groups over it and its active flag count too (<see cref="IsInteractable"/>).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic that shows the widget, whose colour a backend may tint while pressed or off.</summary>
    public Graphic? targetGraphic { get; set; }

    public UIEvent onPointerDown { get; } = new();

    public UIEvent onPointerUp { get; } = new();

    /// <summary>True between a press on the widget and its release.</summary>
    public bool isPressed { get; private set; }

    public RectTransform rectTransform =>
        _rectTransform.IsAlive() ? _rectTransform! : _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Switched on, on an active object, and allowed by every group over it.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    internal void PointerDown()
    {
        isPressed = true;
        onPointerDown.Invoke();
    }

    internal void PointerUp()
    {
        isPressed = false;
        onPointerUp.Invoke();
    }

    /// <summary>A press and release on the widget.</summary>
    internal abstract void PointerClick();

    protected override void Awake() => _ = rectTransform;

    protected override void OnDisable() => isPressed = false;
}
