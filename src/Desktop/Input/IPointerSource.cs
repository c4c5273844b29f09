using System.Numerics;

namespace Match3.Desktop.Input;

/// <summary>
/// Where the pointer state of a frame comes from: the real mouse, or a script in tests. Positions
/// are window pixels from the top-left corner, as raylib gives them.
/// </summary>
internal interface IPointerSource
{
    Vector2 position { get; }

    /// <summary>Held now; 0 = left, 1 = right, 2 = middle.</summary>
    bool IsDown(int button);

    /// <summary>Went down and up again since the last frame (a click shorter than a frame).</summary>
    bool WasTapped(int button);

    /// <summary>Wheel turns since the last frame; y is positive away from the player.</summary>
    Vector2 wheel { get; }
}

/// <summary>The mouse, read from raylib.</summary>
internal sealed class RaylibPointer : IPointerSource
{
    public Vector2 position => Raylib_cs.Raylib.GetMousePosition();

    public bool IsDown(int button) => Raylib_cs.Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public bool WasTapped(int button) =>
        Raylib_cs.Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)button) && !Raylib_cs.Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public Vector2 wheel => Raylib_cs.Raylib.GetMouseWheelMoveV();
}
