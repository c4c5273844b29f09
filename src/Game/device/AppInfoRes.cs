namespace Match3.Device;

/// <summary>The envelope of the built-in app information.</summary>
public sealed class AppInfoRes
{
    public string msg = string.Empty;

#pragma warning disable CS0169, IDE0051 // Part of the envelope's shape; never read from the text and never used.
    private readonly int code;
#pragma warning restore CS0169, IDE0051

    public AppInfo data = new();
}
