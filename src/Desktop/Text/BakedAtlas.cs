using System.Buffers.Binary;
using System.IO.Hashing;
using Match3.Desktop.Native;
using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// The font atlas as the build leaves it beside the fonts (<see cref="FileName"/>), so that a start
/// reads it instead of rasterising the glyph list: that takes a worker tens of milliseconds beside
/// the window's opening, and slows the opening with it. The file begins with a key of what it was
/// made from (its format, the size, the glyph list and the font files); a file whose key does not
/// match, or that cannot be read whole, is passed over, and the glyphs are rasterised as before.
/// </summary>
internal static unsafe class BakedAtlas
{
    public const string FileName = "glyph-atlas.bin";

    private static ReadOnlySpan<byte> Magic => "M3ATLAS2"u8;

    // A font file's key takes its length and its first and last parts: reading the whole Chinese
    // font at every start would cost a good part of what the file saves.
    private const int FontSampleBytes = 64 * 1024;

    private const int KeyBytes = 16;
    private const int GlyphBytes = 16;
    private const int RectangleBytes = 16;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Rasterises the fonts of <paramref name="folder"/> and writes the atlas beside them; returns the file's path.</summary>
    public static string Bake(string folder, int pixelSize)
    {
        FontAtlas atlas = FontAtlas.Rasterise(folder, pixelSize);
        if (atlas.failure is not null)
            throw new IOException(atlas.failure);
        try
        {
            string path = PathIn(folder);
            Write(atlas, Key(folder, pixelSize), path);
            return path;
        }
        finally
        {
            atlas.Dispose();
        }
    }

    /// <summary>The atlas baked for these fonts at this size, or null when there is none that matches them.</summary>
    public static FontAtlas? TryRead(string folder, int pixelSize)
    {
        string path = PathIn(folder);
        if (!File.Exists(path))
            return null;
        try
        {
            using NativeBuffer file = NativeBuffer.ReadFile(path);
            return Parse(file.span, Key(folder, pixelSize), pixelSize);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// What the atlas is made from: the file's format, the size, the packing, the thickening, the
    /// glyph list and the fonts. The hash guards against a stale file, not against tampering, so it
    /// need not be a cryptographic one; SHA-256 would load the system's cryptography library before
    /// the first frame, and keep some 4 MB of it resident.
    /// </summary>
    public static byte[] Key(string folder, int pixelSize)
    {
        var hash = new XxHash128();
        hash.Append(Magic);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, pixelSize);
        hash.Append(number);
        BinaryPrimitives.WriteInt64LittleEndian(number, FontAtlas.LayoutKey);
        hash.Append(number);
        BinaryPrimitives.WriteInt64LittleEndian(number, BitConverter.SingleToInt32Bits(GameFont.ChineseBoldening));
        hash.Append(number);
        string glyphList = Path.Combine(folder, GameFont.GlyphListFile);
        hash.Append(File.Exists(glyphList) ? File.ReadAllBytes(glyphList) : []);
        foreach (string font in new[] { GameFont.LatinFile, GameFont.ChineseFile })
            AppendFontSample(hash, Path.Combine(folder, font));
        return hash.GetCurrentHash();
    }

    private static void AppendFontSample(XxHash128 hash, string path)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, length);
        hash.Append(number);
        byte[] sample = new byte[(int)Math.Min(length, FontSampleBytes)];
        hash.Append(sample.AsSpan(0, RandomAccess.Read(file, sample, 0)));
        if (length > FontSampleBytes)
            hash.Append(sample.AsSpan(0, RandomAccess.Read(file, sample, Math.Max(FontSampleBytes, length - FontSampleBytes))));
    }

    /// <summary>Writes the atlas under <paramref name="key"/>; a file half written is never left under the name.</summary>
    public static void Write(FontAtlas atlas, byte[] key, string path)
    {
        Image image = atlas.image;
        int dataBytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        // The image's mipmaps follow it in the same block.
        for (int level = 1, w = image.Width, h = image.Height; level < image.Mipmaps; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            dataBytes += Raylib.GetPixelDataSize(w, h, image.Format);
        }
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write(Magic);
            writer.Write(key);
            writer.Write(atlas.pixelSize);
            writer.Write(atlas.hasWhiteCorner);
            writer.Write(atlas.missing.Count);
            foreach (int codepoint in atlas.missing)
                writer.Write(codepoint);
            writer.Write(atlas.count);
            foreach (GlyphInfo glyph in atlas.glyphs)
            {
                writer.Write(glyph.Value);
                writer.Write(glyph.OffsetX);
                writer.Write(glyph.OffsetY);
                writer.Write(glyph.AdvanceX);
            }
            foreach (Rectangle rec in atlas.recs)
            {
                writer.Write(rec.X);
                writer.Write(rec.Y);
                writer.Write(rec.Width);
                writer.Write(rec.Height);
            }
            writer.Write(image.Width);
            writer.Write(image.Height);
            writer.Write(image.Mipmaps);
            writer.Write((int)image.Format);
            writer.Write(dataBytes);
            writer.Write(new ReadOnlySpan<byte>(image.Data, dataBytes));
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The atlas in <paramref name="file"/>, or null when its key is another or it is cut short.</summary>
    public static FontAtlas? Parse(ReadOnlySpan<byte> file, byte[] key, int pixelSize)
    {
        var reader = new SpanReader(file);
        if (!reader.Take(Magic.Length).SequenceEqual(Magic) || !reader.Take(KeyBytes).SequenceEqual(key) || reader.Int() != pixelSize)
            return null;
        bool whiteCorner = reader.Take(1)[0] != 0;
        int missingCount = reader.Count(sizeof(int));
        var missing = new int[missingCount];
        for (int i = 0; i < missingCount; i++)
            missing[i] = reader.Int();
        int count = reader.Count(GlyphBytes + RectangleBytes);
        if (!reader.ok || count == 0)
            return null;
        ReadOnlySpan<byte> glyphBytes = reader.Take(count * GlyphBytes), recBytes = reader.Take(count * RectangleBytes);
        int width = reader.Int(), height = reader.Int(), mipmaps = reader.Int(), format = reader.Int();
        int dataBytes = reader.Count(1);
        ReadOnlySpan<byte> data = reader.Take(dataBytes);
        if (!reader.ok || reader.left != 0 || width <= 0 || height <= 0 || mipmaps <= 0 || !Enum.IsDefined((PixelFormat)format))
            return null;

        // raylib frees these once the font is unloaded: they are raylib's allocations.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        byte* pixels = (byte*)Raylib.MemAlloc((uint)dataBytes);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> g = glyphBytes.Slice(i * GlyphBytes, GlyphBytes);
            glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(g),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(g[4..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(g[8..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(g[12..]),
            };
            ReadOnlySpan<byte> r = recBytes.Slice(i * RectangleBytes, RectangleBytes);
            recs[i] = new Rectangle(
                BinaryPrimitives.ReadSingleLittleEndian(r), BinaryPrimitives.ReadSingleLittleEndian(r[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(r[8..]), BinaryPrimitives.ReadSingleLittleEndian(r[12..]));
        }
        data.CopyTo(new Span<byte>(pixels, dataBytes));
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = mipmaps, Format = (PixelFormat)format };
        return FontAtlas.FromParts(image, glyphs, recs, count, pixelSize, missing, whiteCorner);
    }

    /// <summary>Reads the file front to back; past its end every read gives nothing and <see cref="ok"/> turns false.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private ReadOnlySpan<byte> _data = data;

        public bool ok { get; private set; } = true;

        public readonly int left => _data.Length;

        public ReadOnlySpan<byte> Take(int length)
        {
            if (!ok || length < 0 || length > _data.Length)
            {
                ok = false;
                return default;
            }
            ReadOnlySpan<byte> taken = _data[..length];
            _data = _data[length..];
            return taken;
        }

        public int Int()
        {
            ReadOnlySpan<byte> bytes = Take(sizeof(int));
            return ok ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : 0;
        }

        /// <summary>A count of items of <paramref name="itemBytes"/> each, no more than the bytes left could hold.</summary>
        public int Count(int itemBytes)
        {
            int count = Int();
            if (count < 0 || (long)count * itemBytes > _data.Length)
                ok = false;
            return ok ? count : 0;
        }
    }
}
