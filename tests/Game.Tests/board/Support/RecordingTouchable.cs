namespace Match3.Tests.Board;

/// <summary>A touchable element that writes down what the touch controller tells it, for the cases a gem cannot show.</summary>
public sealed class RecordingTouchable : Component, ITouchable
{
    public List<string> calls { get; } = [];

    public void TouchDown() => calls.Add("down");

    public void TouchDrag() => calls.Add("drag");

    public void TouchUp() => calls.Add("up");

    /// <summary>An element with a one-unit collider at a world point.</summary>
    public static RecordingTouchable At(Vector3 world)
    {
        var element = new GameObject("Recorder");
        element.transform.position = world;
        element.AddComponent<BoxCollider2D>();
        return element.AddComponent<RecordingTouchable>();
    }
}
