namespace Platform.InputModel;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger stays on the screen without moving.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system stopped following the finger (for example a real touch took over from the mouse).</summary>
    Canceled,
}
