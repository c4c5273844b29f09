using System.Text;

namespace Platform.InputModel;

/// <summary>
/// Where the backend (and tests) report the raw state of the mouse, the keyboard and the touch
/// screen. What is reported shows in <see cref="Input"/> from the next frame on. A press and a
/// release reported between two frames are both seen: the press in the next frame, the release
/// in the one after (for touches and the mouse touch) or in the same frame (for keys and buttons).
/// </summary>
public static class InputFeed
{
    internal sealed class Contact
    {
        public int fingerId;
        public Vector2 position;
        public Vector2 lastReported;
        public bool seen;
        public bool released;
        public bool canceled;
        public bool fromMouse;
    }

    internal const int MouseButtonCount = 3;
    internal static readonly int keyCount = Enum.GetValues<KeyCode>().Length;

    // Touch contacts in the order they began. The mouse touch, when there is one, is one of them.
    internal static readonly List<Contact> contacts = [];
    private static readonly Stack<Contact> _spareContacts = new();

    internal static Vector2 mousePosition;
    internal static readonly bool[] mouseHeld = new bool[MouseButtonCount];
    internal static readonly bool[] mousePressed = new bool[MouseButtonCount];
    internal static readonly bool[] mouseReleased = new bool[MouseButtonCount];
    internal static Vector2 scroll;

    internal static readonly bool[] keyHeld = new bool[keyCount];
    internal static readonly bool[] keyPressed = new bool[keyCount];
    internal static readonly bool[] keyReleased = new bool[keyCount];
    internal static readonly StringBuilder typed = new();

    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>The mouse pointer in screen pixels from the lower-left corner.</summary>
    public static void SetMousePosition(Vector2 screen)
    {
        Input.Catchup();
        mousePosition = screen;
        Contact? mouse = FindMouseContact();
        if (mouse is not null && !mouse.released)
            mouse.position = screen;
    }

    /// <summary>Button 0 is the left button, 1 the right, 2 the middle. The left button also acts as a touch (see <see cref="Input.mouseActsAsTouch"/>).</summary>
    public static void SetMouseButton(int button, bool held)
    {
        Input.Catchup();
        if (button < 0 || button >= MouseButtonCount || mouseHeld[button] == held)
            return;
        mouseHeld[button] = held;
        if (held)
            mousePressed[button] = true;
        else
            mouseReleased[button] = true;
        if (button != 0)
            return;
        if (held && Input.mouseActsAsTouch && FindMouseContact() is null)
            AddContact(0, mousePosition, fromMouse: true);
        else if (!held && FindMouseContact() is Contact mouse)
            mouse.released = true;
    }

    /// <summary>Mouse and pointer in one call, as a backend polls them each frame.</summary>
    public static void SetMouse(Vector2 screen, bool left, bool right = false, bool middle = false)
    {
        SetMousePosition(screen);
        SetMouseButton(0, left);
        SetMouseButton(1, right);
        SetMouseButton(2, middle);
    }

    /// <summary>Wheel movement since the last frame; it adds up until the next frame.</summary>
    public static void AddMouseScroll(Vector2 delta)
    {
        Input.Catchup();
        scroll += delta;
    }

    /// <summary>
    /// A key went down or up. Backspace and Return going down also type '\b' and '\n' into
    /// <see cref="Input.inputString"/>, so text entry only has to read that string.
    /// </summary>
    public static void SetKey(KeyCode key, bool held)
    {
        Input.Catchup();
        int index = (int)key;
        if (key == KeyCode.None || index < 0 || index >= keyCount || keyHeld[index] == held)
            return;
        keyHeld[index] = held;
        if (held)
        {
            keyPressed[index] = true;
            if (key == KeyCode.Backspace)
                typed.Append('\b');
            else if (key == KeyCode.Return)
                typed.Append('\n');
        }
        else
        {
            keyReleased[index] = true;
        }
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public static void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>A character typed since the last frame (control characters other than '\b' and '\n' are dropped).</summary>
    public static void TypeCharacter(char character)
    {
        Input.Catchup();
        if (character == '\r')
            character = '\n';
        if (char.IsControl(character) && character != '\b' && character != '\n')
            return;
        typed.Append(character);
    }

    /// <summary>Characters typed since the last frame; "\n" ends a one-line entry, "\b" erases.</summary>
    public static void TypeText(string text)
    {
        foreach (char character in text)
            TypeCharacter(character);
    }

    /// <summary>A finger is on the screen at this point: a new finger begins, a known one moves.</summary>
    public static void SetTouch(int fingerId, Vector2 screen)
    {
        Input.Catchup();
        Contact? contact = FindContact(fingerId);
        if (contact is null || contact.released || contact.canceled)
            AddContact(fingerId, screen, fromMouse: false);
        else
            contact.position = screen;
    }

    /// <summary>The finger left the screen.</summary>
    public static void ReleaseTouch(int fingerId)
    {
        Input.Catchup();
        if (FindContact(fingerId) is Contact contact)
            contact.released = true;
    }

    /// <summary>The system lost the finger; it ends with the phase Canceled.</summary>
    public static void CancelTouch(int fingerId)
    {
        Input.Catchup();
        if (FindContact(fingerId) is Contact contact)
            contact.canceled = true;
    }

    /// <summary>
    /// Every finger on the screen now, as a backend polls them each frame: listed fingers begin or
    /// move, fingers no longer listed end.
    /// </summary>
    public static void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        Input.Catchup();
        foreach (Contact contact in contacts)
        {
            if (contact.fromMouse || contact.released || contact.canceled)
                continue;
            bool listed = false;
            foreach (TouchPoint point in points)
                listed |= point.fingerId == contact.fingerId;
            if (!listed)
                contact.released = true;
        }
        foreach (TouchPoint point in points)
            SetTouch(point.fingerId, point.position);
    }

    /// <summary>Lifts every finger, button and key at once, as when the window loses focus.</summary>
    public static void ReleaseAll()
    {
        Input.Catchup();
        foreach (Contact contact in contacts)
            contact.released = true;
        for (int i = 0; i < MouseButtonCount; i++)
            SetMouseButton(i, false);
        for (int i = 1; i < keyCount; i++)
            SetKey((KeyCode)i, false);
    }

    private static Contact? FindContact(int fingerId)
    {
        // The newest contact with the id: an ended finger may still wait to report its end.
        for (int i = contacts.Count - 1; i >= 0; i--)
            if (contacts[i].fingerId == fingerId && !contacts[i].fromMouse)
                return contacts[i];
        return null;
    }

    internal static Contact? FindMouseContact()
    {
        for (int i = contacts.Count - 1; i >= 0; i--)
            if (contacts[i].fromMouse && !contacts[i].released && !contacts[i].canceled)
                return contacts[i];
        return null;
    }

    private static void AddContact(int fingerId, Vector2 position, bool fromMouse)
    {
        Contact contact = _spareContacts.Count > 0 ? _spareContacts.Pop() : new Contact();
        contact.fingerId = fingerId;
        contact.position = position;
        contact.lastReported = position;
        contact.seen = false;
        contact.released = false;
        contact.canceled = false;
        contact.fromMouse = fromMouse;
        contacts.Add(contact);
    }

    internal static void RecycleContact(Contact contact) => _spareContacts.Push(contact);

    private static void Reset()
    {
        contacts.Clear();
        mousePosition = default;
        Array.Clear(mouseHeld);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        scroll = default;
        Array.Clear(keyHeld);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        typed.Clear();
    }
}
