namespace Platform.Http;

/// <summary>Reads an answer's body up to a bound, so that an answer of any length costs at most the bound in memory.</summary>
internal static class BoundedBody
{
    private const int FirstBufferBytes = 4096;

    /// <summary>The body's bytes, and whether more followed the bound (the bytes are then the first <paramref name="maxBytes"/>).</summary>
    internal static async Task<(byte[] body, bool cut)> ReadAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBytes)
            return ([], true);
        Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // One byte over the bound tells a body that is too long from one that just fits.
            int limit = maxBytes + 1;
            byte[] buffer = new byte[Math.Min(limit, declared is long known ? (int)known + 1 : FirstBufferBytes)];
            int length = 0;
            while (length < limit)
            {
                if (length == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
                int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
                if (read == 0)
                    break;
                length += read;
            }
            bool cut = length > maxBytes;
            return (buffer.AsSpan(0, Math.Min(length, maxBytes)).ToArray(), cut);
        }
    }
}
