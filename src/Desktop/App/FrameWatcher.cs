using Match3.Desktop.Drawing;

namespace Match3.Desktop.App;

/// <summary>
/// A tool that runs the game as the program runs it and follows it frame by frame (the window's
/// measuring runs under bench/ are such tools): <see cref="Program.Run"/> tells it of every frame
/// of the loop, and it may end the run.
/// </summary>
public interface IFrameWatcher
{
    /// <summary>Whether the frames' record keeps the labels' texts; off, a label set from characters (a clock) is never made into a string.</summary>
    bool wantsTexts { get; }

    /// <summary>After each frame of the loop, drawn or only polled; true ends the run as closing the window does.</summary>
    bool FramePresented(PresentedFrame frame);

    /// <summary>Once the loop has ended, before the window closes.</summary>
    void RunEnded(PresentedFrame last);
}

/// <summary>What a watcher may read of the frame just presented.</summary>
public sealed class PresentedFrame
{
    private readonly DesktopBackend _backend;

    internal PresentedFrame(DesktopBackend backend) => _backend = backend;

    /// <summary>Whether the frame was drawn; a frame paused in the background is mostly only polled.</summary>
    public bool drawn => _backend.lastFrameDrawn;

    /// <summary>Whether game time stands still because the window is in the background.</summary>
    public bool paused => _backend.isPaused;

    /// <summary>Managed bytes the engine's frames (the game's own code) allocated on the loop's thread so far.</summary>
    public long engineAllocatedBytes => _backend.engineAllocatedBytes;

    /// <summary>The sprites, then the labels, the last drawn frame drew.</summary>
    public void GetDrawn(List<DrawnItem> into)
    {
        into.Clear();
        DrawnFrame frame = _backend.renderer.lastFrame;
        foreach (DrawnSprite sprite in frame.sprites)
            into.Add(new DrawnItem(DrawnKind.Sprite, sprite.rect.X, sprite.rect.Y, sprite.rect.Width, sprite.rect.Height, sprite.spriteName));
        foreach (DrawnLabel label in frame.labels)
            into.Add(new DrawnItem(DrawnKind.Label, label.rect.X, label.rect.Y, label.rect.Width, label.rect.Height, label.text));
    }
}

/// <summary>What a <see cref="DrawnItem"/> is.</summary>
public enum DrawnKind
{
    Sprite,
    Label,
}

/// <summary>A drawn sprite (by its picture's name) or label (by its text, empty unless the watcher wants texts), its rectangle in window pixels from the top left.</summary>
public readonly record struct DrawnItem(DrawnKind kind, float x, float y, float width, float height, string name);
