namespace Platform.UI;

/// <summary>
/// Sends the pointer to the UI. Each frame the first enabled event system follows the first
/// finger (the mouse counts as one, see <see cref="Input"/>) and the mouse wheel. A press goes to
/// the topmost widget under the point: canvases by sorting order, then within a canvas the later
/// sibling over the earlier and a child over its parent. Only active objects with a rectangle
/// take part, and only those that are a raycast target (a <see cref="Graphic"/>) or a
/// <see cref="Selectable"/>; a group that blocks no raycasts or is fully transparent lets the
/// pointer through, and a scroll view's viewport clips its content. A hit inside a widget presses
/// the nearest widget over it when that widget is interactable. Releasing over the same widget
/// clicks it (a button raises its click, a switch flips), unless the press turned into a drag of a
/// scroll view. An input field takes the focus when pressed; a press elsewhere ends its edit.
/// A scene that has UI adds one event system.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> _enabled = [];
    private static readonly List<Canvas> _canvases = [];
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private Selectable? _pressed;
    private ScrollRect? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private int _fingerId = -1;

    /// <summary>How far in pixels a press must move before it drags a scroll view instead of clicking.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The first enabled event system.</summary>
    public static EventSystem? current
    {
        get
        {
            foreach (EventSystem system in _enabled)
                if (system.isActiveAndEnabled)
                    return system;
            return null;
        }
    }

    /// <summary>The object of the focused input field, if any.</summary>
    public GameObject? currentSelectedGameObject => InputField.focused?.gameObject;

    /// <summary>Gives the focus to an object's input field; null (or an object without one) ends the current edit.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        InputField? field = target?.GetComponent<InputField>();
        if (field is not null)
            field.ActivateInputField();
        else
            InputField.focused?.DeactivateInputField();
    }

    /// <summary>The topmost object under a screen point that takes the pointer, or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        Canvas.GetDrawOrder(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = _canvases[i];
            GameObject? hit = HitInTree(canvas.transform, canvas.ScreenToCanvasPoint(screen));
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>The widget a press at a screen point would press: interactable, under the topmost hit. Null when none or when it is switched off.</summary>
    public static Selectable? FindSelectableAt(Vector2 screen)
    {
        GameObject? hit = Raycast(screen);
        Selectable? widget = hit?.GetComponentInParent<Selectable>();
        return widget is not null && widget.IsInteractable() ? widget : null;
    }

    public void PointerDown(Vector2 screen)
    {
        if (_pressed is not null)
            PointerCancel();
        GameObject? hit = Raycast(screen);
        Selectable? widget = hit?.GetComponentInParent<Selectable>();
        _pressed = widget is not null && widget.IsInteractable() ? widget : null;
        _dragTarget = hit?.GetComponentInParent<ScrollRect>();
        _dragging = false;
        _pressPosition = screen;
        _lastPosition = screen;

        if (_pressed is InputField field)
            field.ActivateInputField();
        else
            InputField.focused?.DeactivateInputField();
        _pressed?.PointerDown();
    }

    public void PointerMove(Vector2 screen)
    {
        if (_dragTarget.IsAlive() && !_dragging && Vector2.Distance(screen, _pressPosition) >= dragThreshold)
            _dragging = true;
        if (_dragging && _dragTarget.IsAlive())
        {
            float scale = _dragTarget!.GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
            _dragTarget.ScrollBy((screen - _lastPosition) / scale);
        }
        _lastPosition = screen;
    }

    public void PointerUp(Vector2 screen)
    {
        Selectable? pressed = _pressed;
        bool dragged = _dragging;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        if (!pressed.IsAlive())
            return;
        pressed!.PointerUp();
        if (!dragged && ReferenceEquals(FindSelectableAt(screen), pressed))
            pressed.PointerClick();
    }

    /// <summary>Ends a press without a click, as when the system takes the finger away.</summary>
    public void PointerCancel()
    {
        Selectable? pressed = _pressed;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        if (pressed.IsAlive())
            pressed!.PointerUp();
    }

    /// <summary>A press and release at the same point.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Turns the mouse wheel over a screen point: the scroll view under it scrolls.</summary>
    public static void Scroll(Vector2 screen, Vector2 wheel)
    {
        ScrollRect? target = Raycast(screen)?.GetComponentInParent<ScrollRect>();
        if (target is not null)
            target.ScrollBy(new Vector2(wheel.x, -wheel.y) * target.scrollSensitivity);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(current, this))
            return;
        Vector2 wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.zero)
            Scroll(Input.mousePosition, wheel);
        FollowFinger();
    }

    private void FollowFinger()
    {
        IReadOnlyList<Touch> touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            if (_fingerId < 0 && touch.phase == TouchPhase.Began)
            {
                _fingerId = touch.fingerId;
                PointerDown(touch.position);
                return;
            }
            if (touch.fingerId != _fingerId)
                continue;
            switch (touch.phase)
            {
                case TouchPhase.Moved:
                    PointerMove(touch.position);
                    break;
                case TouchPhase.Ended:
                    _fingerId = -1;
                    PointerUp(touch.position);
                    break;
                case TouchPhase.Canceled:
                    _fingerId = -1;
                    PointerCancel();
                    break;
            }
            return;
        }
        if (_fingerId >= 0)
        {
            // The finger vanished without an end (the input was reset): let go without a click.
            _fingerId = -1;
            PointerCancel();
        }
    }

    private static GameObject? HitInTree(Transform node, Vector2 canvasPoint)
    {
        GameObject target = node.gameObject;
        if (!target.activeSelf || target.isDestroyed)
            return null;
        CanvasGroup? group = target.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled && (!group.blocksRaycasts || group.alpha <= 0f))
            return null;
        for (int i = node.childCount - 1; i >= 0; i--)
        {
            GameObject? hit = HitInTree(node.GetChild(i), canvasPoint);
            if (hit is not null)
                return hit;
        }
        if (!TakesPointer(target))
            return null;
        RectTransform? rect = target.GetComponent<RectTransform>();
        return rect is not null && rect.ContainsCanvasPoint(canvasPoint) && UIClipping.IsVisibleAt(target, canvasPoint) ? target : null;
    }

    private static bool TakesPointer(GameObject target)
    {
        Graphic? graphic = target.GetComponent<Graphic>();
        if (graphic is not null && graphic.enabled && graphic.raycastTarget)
            return true;
        Selectable? widget = target.GetComponent<Selectable>();
        return widget is not null && widget.enabled;
    }

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        PointerCancel();
        _fingerId = -1;
    }

    private static void ResetAll()
    {
        _enabled.Clear();
        _canvases.Clear();
    }
}
