using System.Text;

namespace Platform.Http;

/// <summary>The buffered body of a response.</summary>
public sealed class DownloadHandler
{
    private string? _text;

    internal DownloadHandler(byte[] data) => this.data = data;

    /// <summary>The body's bytes; empty before the answer or without one.</summary>
    public byte[] data { get; }

    /// <summary>The body read as UTF-8 text.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(data);

    internal static readonly DownloadHandler empty = new([]);
}
