
namespace Match3.Board;

/// <summary>
/// Ways to swap besides the drag: a click on a gem picks it (a mark shows it) and a click on a
/// neighbour swaps the two, a click anywhere else lets go; the arrow keys or a gamepad's d-pad move
/// a cursor over the board, and Space, Enter or the pad's A button pick and swap the same way. Acts
/// only while the board waits for the player (<see cref="TouchController.cancel"/> off) in a game
/// that is not paused; drags and hints go on as before.
/// </summary>
public sealed class GemPicker : SingletonComponent<GemPicker>
{
    public const int MarkSortingOrder = Gems.SortingOrder + 1;
    private const int MarkPixels = 64;

    private static readonly Color _selectionColour = new(1f, 1f, 1f, 1f);
    private static readonly Color _cursorColour = new(0.10f, 0.10f, 0.12f, 1f);

    /// <summary>The picked gem, or null.</summary>
    public BaseGem? selected { get; private set; }

    /// <summary>The cell under the keyboard's cursor.</summary>
    public GridPosition cursor { get; private set; }

    /// <summary>Whether the cursor shows: from the first arrow on, until the pointer is used.</summary>
    public bool cursorShown { get; private set; }

    private SpriteRenderer? _selectionMark;
    private SpriteRenderer? _cursorMark;
    private BaseGem? _pressedOn;
    private bool _pressTracked;

    protected override void Awake()
    {
        base.Awake();
        _selectionMark = Mark("SelectionMark", Ring(_selectionColour, 6), 1f);
        _cursorMark = Mark("CursorMark", Ring(_cursorColour, 4, cornersOnly: true), 1.08f);
    }

    protected override void Update()
    {
        // With the clock run out the board is only settling for the game over: nothing more to pick.
        bool canAct = GameController.state == GameState.Playing && GameController.timeLeft > 0f && !TouchController.cancel
            && !GamePause.isPaused && InputField.focused is null;
        if (GameController.state != GameState.Playing)
        {
            selected = null;
            cursorShown = false;
            _pressTracked = false;
        }
        // A swap under way (a drag's or a pick's) ends the pick: the gems are no longer where they were picked.
        if (TouchController.cancel || (selected is not null && !selected.IsAlive()))
            selected = null;
        if (canAct)
        {
            ReadPointer();
            ReadKeys();
        }
        else
        {
            _pressTracked = false;
        }
        ShowMarks();
    }

    /// <summary>A click or a pick on <paramref name="gem"/>: pick it, let it go, or swap it with the picked neighbour.</summary>
    public void Pick(BaseGem gem)
    {
        if (selected is null || !selected.IsAlive())
            selected = gem;
        else if (ReferenceEquals(selected, gem))
            selected = null;
        else if (AreNeighbours(selected.position, gem.position))
            Swap(selected, gem);
        else
            selected = gem;
    }

    /// <summary>Lets go of the picked gem.</summary>
    public void ClearSelection() => selected = null;

    private void Swap(BaseGem from, BaseGem to)
    {
        selected = null;
        BoardController.TryMatch(from, to);
        SoundController.PlaySfx(GameData.GetAudioClip("swap"), 1f);
    }

    // A click is a touch that begins and ends on one gem without having become a swap by dragging;
    // one that ends off the board (and off the UI) lets go of the picked gem.
    private void ReadPointer()
    {
        if (Input.touchCount != 1)
        {
            _pressTracked = false;
            return;
        }
        Touch touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began)
        {
            _pressTracked = EventSystem.Raycast(touch.position) is null;
            _pressedOn = _pressTracked ? GemAt(touch.position) : null;
            return;
        }
        if (touch.phase != TouchPhase.Ended || !_pressTracked)
            return;
        _pressTracked = false;
        cursorShown = false;
        BaseGem? releasedOn = GemAt(touch.position);
        if (releasedOn is not null && ReferenceEquals(releasedOn, _pressedOn))
            Pick(releasedOn);
        else if (releasedOn is null)
            selected = null;
    }

    private void ReadKeys()
    {
        int dx = 0, dy = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickDpadLeft))
            dx = -1;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickDpadRight))
            dx = 1;
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.JoystickDpadUp))
            dy = 1;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.JoystickDpadDown))
            dy = -1;
        if (dx != 0 || dy != 0)
        {
            if (!cursorShown)
            {
                cursorShown = true;
                cursor = selected?.position ?? new GridPosition(BoardController.width / 2, BoardController.height / 2);
            }
            else
            {
                cursor = new GridPosition(Math.Clamp(cursor.x + dx, 0, BoardController.width - 1), Math.Clamp(cursor.y + dy, 0, BoardController.height - 1));
            }
        }
        bool pick = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0);
        if (!pick)
            return;
        if (!cursorShown)
        {
            cursorShown = true;
            cursor = selected?.position ?? new GridPosition(BoardController.width / 2, BoardController.height / 2);
            return;
        }
        if (BoardController.GetGem(cursor) is BaseGem gem && gem.IsAlive())
            Pick(gem);
    }

    private static BaseGem? GemAt(Vector2 screen)
    {
        Camera? camera = Camera.main;
        if (camera is null)
            return null;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        Collider2D? hit = Physics2D.OverlapPoint(new Vector2(world.x, world.y));
        BaseGem? gem = hit?.GetComponent<BaseGem>();
        // Only gems in the board's grid: the title's decorative gem has no collider, a falling one may not be in its cell yet.
        return gem is not null && ReferenceEquals(BoardController.GetGem(gem.position), gem) ? gem : null;
    }

    private static bool AreNeighbours(GridPosition a, GridPosition b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) == 1;

    private void ShowMarks()
    {
        bool playing = GameController.state == GameState.Playing;
        if (_selectionMark is not null)
        {
            bool show = playing && selected is not null;
            _selectionMark.enabled = show;
            if (show)
                _selectionMark.transform.position = selected!.transform.position;
        }
        if (_cursorMark is not null)
        {
            bool show = playing && cursorShown;
            _cursorMark.enabled = show;
            if (show)
                _cursorMark.transform.position = BoardController.GetWorldPosition(cursor);
        }
    }

    private SpriteRenderer Mark(string name, Texture2D picture, float cells)
    {
        var mark = new GameObject(name);
        mark.transform.SetParent(transform, worldPositionStays: false);
        SpriteRenderer renderer = mark.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(picture, MarkPixels / cells);
        renderer.sortingOrder = MarkSortingOrder;
        renderer.enabled = false;
        return renderer;
    }

    // A square ring one cell wide, drawn in pixels: the whole edge, or only its corners (the cursor, so
    // that it reads apart from the picked gem's mark when both are on one cell).
    private static Texture2D Ring(Color colour, int thickness, bool cornersOnly = false)
    {
        var picture = new Texture2D(MarkPixels, MarkPixels, cornersOnly ? "board-cursor" : "gem-selection");
        picture.Fill(new Color(0f, 0f, 0f, 0f));
        int corner = MarkPixels / 3;
        for (int y = 0; y < MarkPixels; y++)
        {
            for (int x = 0; x < MarkPixels; x++)
            {
                bool edge = x < thickness || y < thickness || x >= MarkPixels - thickness || y >= MarkPixels - thickness;
                bool nearCorner = (x < corner || x >= MarkPixels - corner) && (y < corner || y >= MarkPixels - corner);
                if (edge && (!cornersOnly || nearCorner))
                    picture.SetPixel(x, y, colour);
            }
        }
        picture.Apply();
        return picture;
    }
}
