namespace Platform.InputModel;

/// <summary>
/// What the player does this frame: the fingers on the touch screen, the mouse, the keyboard and
/// the characters typed. Every reader in a frame sees the same state. The backend and tests report
/// raw state through <see cref="InputFeed"/>; it shows here from the next frame on.
/// The left mouse button also acts as a single touch (press = Began, move while pressed = Moved,
/// hold still = Stationary, release = Ended) with finger id 0, while no real finger is on the
/// screen; a real finger that arrives cancels the mouse touch.
/// </summary>
public static class Input
{
    private const int NoFrameYet = -1;
    private const bool DefaultMouseActsAsTouch = true;

    private static readonly List<Touch> _touches = [];
    private static readonly bool[] _keyHeld = new bool[InputFeed.keyCount];
    private static readonly bool[] _keyDown = new bool[InputFeed.keyCount];
    private static readonly bool[] _keyUp = new bool[InputFeed.keyCount];
    private static readonly bool[] _mouseHeld = new bool[InputFeed.MouseButtonCount];
    private static readonly bool[] _mouseDown = new bool[InputFeed.MouseButtonCount];
    private static readonly bool[] _mouseUp = new bool[InputFeed.MouseButtonCount];
    private static Vector2 _mousePosition;
    private static Vector2 _scroll;
    private static string _inputString = string.Empty;
    private static int _frame = NoFrameYet;
    private static bool _mouseActsAsTouch = DefaultMouseActsAsTouch;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Whether the left mouse button acts as a touch; on by default.</summary>
    public static bool mouseActsAsTouch
    {
        get => _mouseActsAsTouch;
        set
        {
            Catchup();
            _mouseActsAsTouch = value;
            if (!value && InputFeed.FindMouseContact() is InputFeed.Contact mouse)
                mouse.canceled = true;
        }
    }

    public static int touchCount
    {
        get
        {
            Catchup();
            return _touches.Count;
        }
    }

    /// <summary>The fingers of this frame, in the order they touched the screen.</summary>
    public static IReadOnlyList<Touch> touches
    {
        get
        {
            Catchup();
            return _touches;
        }
    }

    public static Touch GetTouch(int index)
    {
        Catchup();
        if (index < 0 || index >= _touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touches.Count} touches, no touch {index}.");
        return _touches[index];
    }

    /// <summary>The mouse pointer in screen pixels from the lower-left corner (z is 0).</summary>
    public static Vector3 mousePosition
    {
        get
        {
            Catchup();
            return _mousePosition;
        }
    }

    /// <summary>Wheel movement this frame; y is positive when the wheel turns away from the player.</summary>
    public static Vector2 mouseScrollDelta
    {
        get
        {
            Catchup();
            return _scroll;
        }
    }

    /// <summary>Held this frame. 0 = left, 1 = right, 2 = middle.</summary>
    public static bool GetMouseButton(int button) => ReadButton(_mouseHeld, button);

    /// <summary>Went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => ReadButton(_mouseDown, button);

    /// <summary>Went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => ReadButton(_mouseUp, button);

    /// <summary>The characters typed this frame; '\b' stands for backspace and '\n' for return.</summary>
    public static string inputString
    {
        get
        {
            Catchup();
            return _inputString;
        }
    }

    public static bool GetKey(KeyCode key) => ReadKey(_keyHeld, key);

    public static bool GetKeyDown(KeyCode key) => ReadKey(_keyDown, key);

    public static bool GetKeyUp(KeyCode key) => ReadKey(_keyUp, key);

    /// <summary>Any key or mouse button held this frame.</summary>
    public static bool anyKey
    {
        get
        {
            Catchup();
            return Array.IndexOf(_keyHeld, true) >= 0 || Array.IndexOf(_mouseHeld, true) >= 0;
        }
    }

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            Catchup();
            return Array.IndexOf(_keyDown, true) >= 0 || Array.IndexOf(_mouseDown, true) >= 0;
        }
    }

    private static bool ReadButton(bool[] states, int button)
    {
        Catchup();
        return button >= 0 && button < states.Length && states[button];
    }

    private static bool ReadKey(bool[] states, KeyCode key)
    {
        Catchup();
        int index = (int)key;
        return index > 0 && index < states.Length && states[index];
    }

    /// <summary>Takes this frame's state from the raw state, once per frame, on the first read or report.</summary>
    internal static void Catchup()
    {
        if (_frame != Time.frameCount)
            TakeFrame();
    }

    private static void TakeFrame()
    {
        _frame = Time.frameCount;
        TakeTouches();

        Array.Copy(InputFeed.keyHeld, _keyHeld, _keyHeld.Length);
        Array.Copy(InputFeed.keyPressed, _keyDown, _keyDown.Length);
        Array.Copy(InputFeed.keyReleased, _keyUp, _keyUp.Length);
        Array.Clear(InputFeed.keyPressed);
        Array.Clear(InputFeed.keyReleased);

        Array.Copy(InputFeed.mouseHeld, _mouseHeld, _mouseHeld.Length);
        Array.Copy(InputFeed.mousePressed, _mouseDown, _mouseDown.Length);
        Array.Copy(InputFeed.mouseReleased, _mouseUp, _mouseUp.Length);
        Array.Clear(InputFeed.mousePressed);
        Array.Clear(InputFeed.mouseReleased);
        _mousePosition = InputFeed.mousePosition;
        _scroll = InputFeed.scroll;
        InputFeed.scroll = Vector2.zero;

        _inputString = InputFeed.typed.Length == 0 ? string.Empty : InputFeed.typed.ToString();
        InputFeed.typed.Clear();
    }

    private static void TakeTouches()
    {
        _touches.Clear();
        List<InputFeed.Contact> contacts = InputFeed.contacts;
        bool realFinger = false;
        foreach (InputFeed.Contact contact in contacts)
            realFinger |= !contact.fromMouse;

        int kept = 0;
        for (int i = 0; i < contacts.Count; i++)
        {
            InputFeed.Contact contact = contacts[i];
            bool ends = false;
            if (contact.fromMouse && realFinger)
            {
                if (contact.seen)
                    _touches.Add(new Touch(contact.fingerId, contact.position, Vector2.zero, TouchPhase.Canceled));
                ends = true;
            }
            else if (!contact.seen)
            {
                // A finger that began and ended between two frames still begins first and ends in the next frame.
                contact.seen = true;
                _touches.Add(new Touch(contact.fingerId, contact.position, Vector2.zero, TouchPhase.Began));
            }
            else
            {
                Vector2 delta = contact.position - contact.lastReported;
                TouchPhase phase = contact.canceled ? TouchPhase.Canceled
                    : contact.released ? TouchPhase.Ended
                    : delta == Vector2.zero ? TouchPhase.Stationary
                    : TouchPhase.Moved;
                _touches.Add(new Touch(contact.fingerId, contact.position, delta, phase));
                ends = contact.canceled || contact.released;
            }
            contact.lastReported = contact.position;
            if (ends)
                InputFeed.RecycleContact(contact);
            else
                contacts[kept++] = contact;
        }
        contacts.RemoveRange(kept, contacts.Count - kept);
    }

    private static void Reset()
    {
        _touches.Clear();
        Array.Clear(_keyHeld);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_mouseHeld);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _mousePosition = default;
        _scroll = default;
        _inputString = string.Empty;
        _frame = NoFrameYet;
        _mouseActsAsTouch = DefaultMouseActsAsTouch;
    }
}
