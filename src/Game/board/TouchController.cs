
namespace Match3.Board;

/// <summary>
/// Reads the touch screen once per frame, finds what the single touch is on through the 2D hit test and
/// forwards down, drag and up to the held <see cref="ITouchable"/>. A touch that begins on the UI (a
/// shown panel, a button) is left to the UI. Switched off through <see cref="cancel"/>
/// while the board moves and outside a game.
/// </summary>
public sealed class TouchController : SingletonComponent<TouchController>
{
    /// <summary>Where the current touch is, in world units, z = 0.</summary>
    public static Vector3 touchPosition;

    /// <summary>While true, touch input is not read at all.</summary>
    public static bool cancel;

    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        touchPosition = default;
        cancel = default;
    });

    /// <summary>The element held by the current touch, or null.</summary>
    public ITouchable? elementClicked;

    protected override void Update()
    {
        if (!cancel)
            HandleInput();
    }

    public void HandleInput()
    {
        // Anything but exactly one finger drops the held element without telling it.
        if (Input.touchCount != 1)
        {
            elementClicked = null;
            return;
        }

        Touch touch = Input.GetTouch(0);
        Camera? camera = Camera.main;
        if (camera is null)
            return;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(touch.position.x, touch.position.y, 0f));
        touchPosition = new Vector3(world.x, world.y, 0f);
        Collider2D? hit = Physics2D.OverlapPoint(new Vector2(touchPosition.x, touchPosition.y));

        if (elementClicked is not null)
        {
            if (touch.phase == TouchPhase.Ended)
            {
                elementClicked.TouchUp();
                elementClicked = null;
            }
            else if (touch.phase == TouchPhase.Moved)
            {
                elementClicked.TouchDrag();
            }
            return;
        }

        if (touch.phase != TouchPhase.Began || hit is null)
            return;
        // A touch that lands on a shown panel or control belongs to the UI, not to the gem under it.
        if (EventSystem.Raycast(touch.position) is not null)
            return;
        elementClicked = hit.GetComponent<ITouchable>();
        elementClicked?.TouchDown();
    }

    /// <summary>Lets go of the held element.</summary>
    public static void ClearElementClicked()
    {
        if (instance is TouchController controller)
            controller.elementClicked = null;
    }

    /// <summary>Lets go of <paramref name="other"/>, but only when it is the element held.</summary>
    public static void ClearElementClicked(ITouchable other)
    {
        if (instance is TouchController controller && ReferenceEquals(controller.elementClicked, other))
            controller.elementClicked = null;
    }
}
