using System.Runtime.InteropServices;

namespace Match3.Desktop.Native;

/// <summary>
/// A block of unmanaged memory for the large buffers that start-up needs only once (font files,
/// pixels before upload): freed when disposed and handed back to the system at once, where a
/// managed array of that size would keep the managed heap large for the rest of the run.
/// </summary>
internal sealed unsafe class NativeBuffer : IDisposable
{
    private byte* _data;

    public NativeBuffer(int length)
    {
        this.length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public int length { get; }

    public byte* data => _data is not null ? _data : throw new ObjectDisposedException(nameof(NativeBuffer));

    public Span<byte> span => new(data, length);

    /// <summary>The whole of a file.</summary>
    public static NativeBuffer ReadFile(string path)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        if (size > int.MaxValue)
            throw new IOException($"{path} is too large to load.");
        var buffer = new NativeBuffer((int)size);
        try
        {
            int read = 0;
            while (read < buffer.length)
            {
                int n = RandomAccess.Read(file, buffer.span[read..], read);
                if (n == 0)
                    throw new IOException($"{path} ended early while it was read.");
                read += n;
            }
            return buffer;
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_data is null)
            return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
