namespace Platform.Ads;

/// <summary>A rectangle on the screen in pixels, origin at the top left.</summary>
public readonly record struct AdRect(int x, int y, int width, int height);
