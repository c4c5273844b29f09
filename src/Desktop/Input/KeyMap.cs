/*
 * Translates key codes between the engine and raylib, with the switch in ToRaylib as the single
 * table behind both directions. Type initialization runs it over the engine's keys to fill pairs,
 * then inverts pairs for FromRaylib. InputBridge walks pairs for held keys and calls FromRaylib
 * for queued presses.
 */
using Platform.InputModel;
using Raylib_cs;

namespace Match3.Desktop.Input;

/// <summary>Which raylib key each of the engine's key codes is.</summary>
internal static class KeyMap
{
    /// <summary>Pairs of engine key and raylib key, for every engine key but None.</summary>
    public static readonly (KeyCode key, KeyboardKey raylib)[] pairs = Build();

    /// <summary>
    /// Must stay below pairs: static fields initialize in textual order. ToDictionary throws on a
    /// repeated raylib key, so two engine keys cannot share one.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> _fromRaylib = pairs.ToDictionary(p => p.raylib, p => p.key);

    /// <summary>The engine's key for a raylib key; None for keys the engine does not know.</summary>
    public static KeyCode FromRaylib(KeyboardKey raylib) => _fromRaylib.GetValueOrDefault(raylib, KeyCode.None);

    /// <summary>
    /// The range arms carry an offset across, so both enums must run in step there: KeyCode.C is A
    /// + 2 and gives KeyboardKey.A + 2, again C.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => key switch
    {
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        _ => KeyboardKey.Null,
    };

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            KeyboardKey raylib = ToRaylib(key);
            // Null marks a key without an arm in ToRaylib, None included; several such entries
            // would collide in the reverse dictionary.
            if (raylib != KeyboardKey.Null)
                list.Add((key, raylib));
        }
        return [.. list];
    }
}
