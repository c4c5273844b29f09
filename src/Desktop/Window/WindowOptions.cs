namespace Match3.Desktop.Window;

/// <summary>How the game window opens: a portrait, phone-like size by default.</summary>
internal sealed record WindowOptions
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;

    public int width { get; init; } = DefaultWidth;
    public int height { get; init; } = DefaultHeight;
    public string title { get; init; } = "Match 3";

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int targetFps { get; init; } = 60;

    /// <summary>Waits for the display's refresh as well, where the display offers it.</summary>
    public bool vsync { get; init; } = true;

    /// <summary>Opens the window without showing it (for tools that only read back pictures).</summary>
    public bool hidden { get; init; }

    /// <summary>Draws with <see cref="Drawing.PlainDrawer"/> rather than the software GL's shorter paths.</summary>
    public bool plainDrawing { get; init; }
}
