/*
 * Checks that NativeBuffer returns a file's exact bytes, reports a missing file as an IOException,
 * and refuses reads once disposed. The files lie in a temporary folder made for each test and
 * deleted after it.
 */
using Match3.Desktop.Native;

namespace Match3.Desktop.Tests.Native;

/// <summary>A file read whole into unmanaged memory, as the font files are.</summary>
public sealed class NativeBufferTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("native-buffer-").FullName;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300_000)]
    public void A_file_is_read_whole(int size)
    {
        byte[] content = new byte[size];
        // Seeding with the size gives the same bytes in every run, so a failure can be repeated.
        new Random(size).NextBytes(content);
        string path = Path.Combine(_folder, "file.bin");
        File.WriteAllBytes(path, content);

        using NativeBuffer buffer = NativeBuffer.ReadFile(path);

        Assert.Equal(size, buffer.length);
        Assert.True(buffer.span.SequenceEqual(content));
    }

    [Fact]
    public void A_missing_file_is_an_input_error_and_a_freed_buffer_is_not_read()
    {
        Assert.ThrowsAny<IOException>(() => NativeBuffer.ReadFile(Path.Combine(_folder, "missing.ttf")));

        var buffer = new NativeBuffer(16);
        buffer.Dispose();
        // A second Dispose must do nothing, not free the memory twice.
        buffer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => buffer.span.Length);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
