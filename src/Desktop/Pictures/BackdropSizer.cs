using Match3.Desktop.Native;

namespace Match3.Desktop.Pictures;

/// <summary>
/// Keeps the backdrop crisp at any window size: once the window has kept a size for a moment, and the
/// backdrop as drawn there would be stretched (or shrunk) well past the pixels it was painted with, it
/// is painted again at the size it is drawn, on a worker, and put in place between two frames. The
/// picture covers the window as a 9:16 frame, so its width is the larger of the window's width and
/// 9/16 of its height; it is painted at most <see cref="MaximumWidth"/> wide, which bounds its memory.
/// </summary>
internal sealed class BackdropSizer
{
    public const int MaximumWidth = 1440;

    // Frames of one size before painting: a drag that resizes the window paints once, at its end.
    private const int SettleFrames = 12;

    // A picture drawn within this share of its painted size is left as it is.
    private const float Slack = 0.15f;

    private int _paintedWidth = BackgroundPainter.Width;
    private int _lastWidth, _lastHeight, _steadyFrames;
    private Task<(NativeBuffer pixels, int width, int height)>? _painting;

    /// <summary>The width the backdrop now has in the library.</summary>
    public int paintedWidth => _paintedWidth;

    /// <summary>The width the backdrop should be painted at for a window of this size.</summary>
    public static int WidthFor(int windowWidth, int windowHeight) =>
        Math.Clamp(Math.Max(windowWidth, (int)MathF.Ceiling(windowHeight * (float)BackgroundPainter.Width / BackgroundPainter.Height)), BackgroundPainter.Width, MaximumWidth);

    /// <summary>Call once a frame, between frames (it may replace a picture), with the window's size in pixels.</summary>
    public void Update(int windowWidth, int windowHeight, PictureLibrary pictures)
    {
        if (_painting is { IsCompleted: true } done)
        {
            _painting = null;
            (NativeBuffer pixels, int paintedWidth, int paintedHeight) = done.GetAwaiter().GetResult();
            using (pixels)
                pictures.Add(Match3.Content.PlayingScene.BackgroundSprite, PictureRegion.Whole(BackgroundPainter.Upload(pixels.span, paintedWidth, paintedHeight), opaque: true));
            _paintedWidth = paintedWidth;
        }
        if (windowWidth != _lastWidth || windowHeight != _lastHeight)
        {
            (_lastWidth, _lastHeight, _steadyFrames) = (windowWidth, windowHeight, 0);
            return;
        }
        if (++_steadyFrames < SettleFrames || _painting is not null)
            return;
        int wanted = WidthFor(windowWidth, windowHeight);
        if (MathF.Abs(wanted - _paintedWidth) <= _paintedWidth * Slack)
            return;
        int height = BackgroundPainter.HeightFor(wanted);
        _painting = Paint(wanted, height);
    }

    // Apart from Update, so that the closure over the size is made only when a painting starts, not every frame.
    private static Task<(NativeBuffer pixels, int width, int height)> Paint(int width, int height) =>
        Task.Run(() =>
        {
            var pixels = new NativeBuffer(width * height * 4);
            BackgroundPainter.PaintPixels(pixels.span, width, height);
            return (pixels, width, height);
        });

    /// <summary>Before the window closes: waits for a painting under way and lets its pixels go.</summary>
    public void Stop()
    {
        if (_painting is null)
            return;
        _painting.GetAwaiter().GetResult().pixels.Dispose();
        _painting = null;
    }
}
