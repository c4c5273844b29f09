using Platform.Ads;
using Raylib_cs;

namespace Match3.Desktop.Ads;

/// <summary>Where the ads' parts sit on a window of a given size (pixels, y down).</summary>
internal static class AdLayout
{
    public const float Margin = 18f;
    public const float ButtonWidth = 112f;
    public const float ButtonHeight = 52f;
    public const float CountdownRadius = 28f;
    public const float BannerCloseSize = 26f;

    /// <summary>How far a press may wander and still be a click rather than a drag.</summary>
    public const float ClickTolerance = 12f;

    /// <summary>The full-window ad's top strip (countdown, kind, skip or close control) is not its click area.</summary>
    public const float TopStripHeight = 2f * Margin + ButtonHeight;

    /// <summary>The skip control, and in its place the close control once the video has ended.</summary>
    public static Rectangle Button(int width) => new(width - Margin - ButtonWidth, Margin, ButtonWidth, ButtonHeight);

    public static System.Numerics.Vector2 CountdownCentre => new(Margin + CountdownRadius, Margin + CountdownRadius);

    /// <summary>The line at the bottom that names the network and the ad's kind.</summary>
    public static Rectangle Caption(int width, int height) => new(Margin, height - Margin - 44f, width - 2f * Margin, 44f);

    public static Rectangle Banner(AdRect rect) => new(rect.x, rect.y, rect.width, rect.height);

    /// <summary>The close mark in a banner's top-right corner.</summary>
    public static Rectangle BannerClose(AdRect rect) => new(rect.x + rect.width - BannerCloseSize, rect.y, BannerCloseSize, BannerCloseSize);

    public static bool Contains(Rectangle box, System.Numerics.Vector2 point) =>
        point.X >= box.X && point.X < box.X + box.Width && point.Y >= box.Y && point.Y < box.Y + box.Height;
}
