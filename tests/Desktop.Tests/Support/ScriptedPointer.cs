using Match3.Desktop.Input;
using Platform.Mathematics;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Support;

/// <summary>A pointer that tests move and press, in window pixels from the top left, as the mouse would be.</summary>
internal sealed class ScriptedPointer : IPointerSource
{
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _tapped = new bool[3];

    public Vector2 position { get; set; }

    public Vector2 wheel { get; set; }

    public bool IsDown(int button) => _down[button];

    public bool WasTapped(int button)
    {
        bool tapped = _tapped[button];
        _tapped[button] = false;
        return tapped;
    }

    public void Press(Vector2 at, int button = 0)
    {
        position = at;
        _down[button] = true;
    }

    public void Release(int button = 0) => _down[button] = false;

    /// <summary>A click shorter than a frame: pressed and released before the next frame reads the pointer.</summary>
    public void Tap(Vector2 at, int button = 0)
    {
        position = at;
        _down[button] = false;
        _tapped[button] = true;
    }

    public void Reset()
    {
        Array.Clear(_down);
        Array.Clear(_tapped);
        wheel = Vector2.Zero;
    }
}
