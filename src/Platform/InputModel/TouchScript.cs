namespace Platform.InputModel;

/// <summary>
/// Drives one finger for a test, frame by frame: each call reports what the finger does before
/// the next frame. A finger that gets no call before a frame stays where it is (Stationary).
/// <code>
/// var finger = new TouchScript();
/// finger.Begin(start);  Engine.Step(dt);   // Began
/// finger.MoveTo(next);  Engine.Step(dt);   // Moved
///                       Engine.Step(dt);   // Stationary
/// finger.End();         Engine.Step(dt);   // Ended
/// </code>
/// </summary>
public sealed class TouchScript(int fingerId = 0)
{
    public int fingerId { get; } = fingerId;

    public Vector2 position { get; private set; }

    public bool isDown { get; private set; }

    /// <summary>Puts the finger on the screen at a point in screen pixels.</summary>
    public void Begin(Vector2 screen)
    {
        position = screen;
        isDown = true;
        InputFeed.SetTouch(fingerId, screen);
    }

    /// <summary>Moves the finger; moving to where it already is keeps it Stationary.</summary>
    public void MoveTo(Vector2 screen)
    {
        if (!isDown)
            throw new InvalidOperationException("The finger must begin before it can move.");
        position = screen;
        InputFeed.SetTouch(fingerId, screen);
    }

    public void End()
    {
        isDown = false;
        InputFeed.ReleaseTouch(fingerId);
    }

    public void Cancel()
    {
        isDown = false;
        InputFeed.CancelTouch(fingerId);
    }

    /// <summary>A tap: the finger begins, one frame passes, it ends, one more frame passes.</summary>
    public static void Tap(Vector2 screen, float deltaSeconds = 1f / 60f)
    {
        var finger = new TouchScript();
        finger.Begin(screen);
        Engine.Step(deltaSeconds);
        finger.End();
        Engine.Step(deltaSeconds);
    }

    /// <summary>
    /// A drag: the finger begins at <paramref name="from"/>, moves to <paramref name="to"/> in
    /// <paramref name="moveFrames"/> equal steps (a frame each) and ends there; one frame follows the end.
    /// </summary>
    public static void Drag(Vector2 from, Vector2 to, int moveFrames = 5, float deltaSeconds = 1f / 60f)
    {
        var finger = new TouchScript();
        finger.Begin(from);
        Engine.Step(deltaSeconds);
        int steps = Math.Max(1, moveFrames);
        for (int i = 1; i <= steps; i++)
        {
            finger.MoveTo(from + (to - from) * ((float)i / steps));
            Engine.Step(deltaSeconds);
        }
        finger.End();
        Engine.Step(deltaSeconds);
    }

    /// <summary>The screen point of a world point through the main camera, for touching an object in the scene.</summary>
    public static Vector2 ScreenPointOf(Vector3 world)
    {
        Camera camera = Camera.main ?? throw new InvalidOperationException("There is no camera to look through.");
        return camera.WorldToScreenPoint(world);
    }
}
