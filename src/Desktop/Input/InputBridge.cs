using Platform.InputModel;
using Platform.Mathematics;
using Platform.Rendering;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Input;

/// <summary>
/// Hands the window's input to the engine once per frame, before the frame runs: the pointer
/// (the left button is also the single touch), real touch points, the keys the engine knows and
/// the characters typed. Window pixels count from the top; the engine's screen from the bottom.
/// Without <c>readDevices</c> only the pointer source is read (tests that script the pointer).
/// </summary>
internal sealed class InputBridge(IPointerSource pointer, bool readDevices = true)
{
    private readonly bool _readDevices = readDevices;

    private const int MouseButtons = 3;
    private const int MaxTouches = 10;

    private readonly TouchPoint[] _touchBuffer = new TouchPoint[MaxTouches];
    private bool _fingersDown;

    public IPointerSource pointer { get; set; } = pointer;

    /// <summary>Reads the real keyboard also where the pointer is scripted (tests that send key events to the window).</summary>
    public bool readKeyboard { get; set; } = readDevices;

    public void Poll()
    {
        PollPointer();
        if (_readDevices)
            PollTouches();
        if (!readKeyboard)
            return;
        PollKeys();
        PollCharacters();
        PollGamepad();
    }

    private static readonly (KeyCode key, GamepadButton button)[] _padButtons =
    [
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
    ];

    // The first gamepad, where one is plugged in: A and the d-pad, as keys of their own.
    private static void PollGamepad()
    {
        bool present = Raylib.IsGamepadAvailable(0);
        foreach ((KeyCode key, GamepadButton button) in _padButtons)
            InputFeed.SetKey(key, present && Raylib.IsGamepadButtonDown(0, button));
    }

    private void PollPointer()
    {
        pointer.Poll();
        var at = ToScreen(pointer.position);
        InputFeed.SetMousePosition(at);
        for (int button = 0; button < MouseButtons; button++)
        {
            if (pointer.WasTapped(button))
            {
                // Pressed and released between two frames: the engine still sees both.
                InputFeed.SetMouseButton(button, true);
                InputFeed.SetMouseButton(button, false);
            }
            else
            {
                InputFeed.SetMouseButton(button, pointer.IsDown(button));
            }
        }
        NVector2 wheel = pointer.wheel;
        if (wheel != NVector2.Zero)
            InputFeed.AddMouseScroll(new Vector2(wheel.X, wheel.Y));
    }

    // On desktop raylib mirrors the held left button as touch point 0; only points beyond that,
    // or points while the button is up, are real fingers.
    private void PollTouches()
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        bool mouseMirrored = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (count == 0 || mouseMirrored)
        {
            if (_fingersDown)
            {
                InputFeed.SetTouches([]);
                _fingersDown = false;
            }
            return;
        }
        for (int i = 0; i < count; i++)
            _touchBuffer[i] = new TouchPoint(Raylib.GetTouchPointId(i) + 1, ToScreen(Raylib.GetTouchPosition(i)));
        InputFeed.SetTouches(_touchBuffer.AsSpan(0, count));
        _fingersDown = true;
    }

    // Every press in raylib's queue counts, so a key pressed and released between two frames (whose
    // state raylib then reports as up all along) is still one press, and two quick taps are two.
    // A press that is still held is left to the key's state below, which holds it down.
    private static void PollKeys()
    {
        for (int pressed = Raylib.GetKeyPressed(); pressed > 0; pressed = Raylib.GetKeyPressed())
        {
            var raylib = (KeyboardKey)pressed;
            KeyCode key = KeyMap.FromRaylib(raylib);
            if (key == KeyCode.None)
                continue;
            if (Raylib.IsKeyDown(raylib))
                InputFeed.SetKey(key, true);
            else
                InputFeed.TapKey(key);
        }
        foreach ((KeyCode key, KeyboardKey raylib) in KeyMap.pairs)
            InputFeed.SetKey(key, Raylib.IsKeyDown(raylib));
        // Held Backspace repeats at the system's rate, as text fields expect.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            InputFeed.TypeCharacter('\b');
    }

    private static void PollCharacters()
    {
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint <= char.MaxValue)
                InputFeed.TypeCharacter((char)codepoint);
            else
                InputFeed.TypeText(char.ConvertFromUtf32(codepoint));
        }
    }

    /// <summary>A window pixel (from the top) as an engine screen point (from the bottom).</summary>
    public static Vector2 ToScreen(NVector2 window) => new(window.X, Screen.height - window.Y);
}
