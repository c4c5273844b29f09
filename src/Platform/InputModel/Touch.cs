namespace Platform.InputModel;

/// <summary>One finger on the screen in the current frame. Positions are screen pixels from the lower-left corner.</summary>
public readonly struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>Stays the same for a finger from the frame it began to the frame it ended.</summary>
    public int fingerId { get; } = fingerId;

    public Vector2 position { get; } = position;

    /// <summary>How far the finger moved since the last frame.</summary>
    public Vector2 deltaPosition { get; } = deltaPosition;

    public TouchPhase phase { get; } = phase;

    public override string ToString() => $"Touch {fingerId} {phase} at {position}";
}

/// <summary>A finger on the screen as a backend reports it: an id and a screen position.</summary>
public readonly record struct TouchPoint(int fingerId, Vector2 position);
