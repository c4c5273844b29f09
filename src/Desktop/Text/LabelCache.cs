using Match3.Desktop.Drawing;
using Platform;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using RImage = Raylib_cs.Image;
using RColor = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Text;

/// <summary>
/// Draws a label that stays as it is (the same characters, size, alignment and box as in the
/// frame before) as one quad from a sheet, instead of a quad for every glyph: in the software GL
/// of a virtual display every triangle costs set-up and binning, and a screen of labels is most of
/// a frame's triangles. A label is drawn glyph by glyph in the frame it changes and the next; at
/// the end of that next frame (<see cref="RenderQueued"/>) its glyphs are drawn white, at the same
/// place within the pixel, into a small target of the label's size and copied into the sheet.
/// From then on the sheet's copy is drawn tinted with the label's colour, which gives the same
/// pixels. The sheet itself is never drawn into: the software GL flushes its frame once more
/// whenever a frame samples a texture that has been rendered to.
/// Shapes take their white from a corner of the sheet, so that shapes and cached labels draw in
/// one batch. Only where one window pixel is one framebuffer pixel; elsewhere every label is drawn
/// glyph by glyph.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    public const int SheetWidth = 512;
    public const int SheetHeight = 256;

    /// <summary>Entries made up front, so that labels that come and go draw without allocating.</summary>
    private const int SpareEntries = 48;
    private const int WhiteCorner = 4;

    /// <summary>A label not drawn for this many frames gives up its entry (its place on the sheet comes back at the next reset).</summary>
    private const int ForgetAfterFrames = 300;

    private readonly TextDrawer _text;
    private readonly Texture2D _sheet;
    private readonly ShelfPacker _packer = new(SheetWidth, SheetHeight - WhiteCorner);
    private readonly Dictionary<object, Entry> _entries = new(SpareEntries, ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _queued = new(SpareEntries);
    private readonly List<object> _forgotten = new(SpareEntries);
    private readonly Stack<Entry> _spare = new(SpareEntries);
    private long _frame;
    private int _cachedThisFrame;
    private int _abandonedArea;
    private bool _resetWanted;
    private bool _pixelExact;
    private bool _disposed;

    public LabelCache(TextDrawer text)
    {
        _text = text;
        for (int i = 0; i < SpareEntries; i++)
            _spare.Push(new Entry());
        // The sheet is read upside down like a render texture, so the corner's first rows are the bottom ones.
        RImage blank = Raylib.GenImageColor(SheetWidth, SheetHeight, Clear);
        Raylib.ImageDrawRectangle(ref blank, SheetWidth - WhiteCorner, 0, WhiteCorner, WhiteCorner, RColor.White);
        _sheet = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(_sheet, TextureFilter.Point);
        Raylib.SetShapesTexture(_sheet, new Rectangle(SheetWidth - WhiteCorner / 2f - 0.5f, WhiteCorner / 2f - 0.5f, 1, 1));
        _pixelExact = IsPixelExact();
    }

    /// <summary>Labels drawn from the sheet in the last finished frame.</summary>
    public int cachedLastFrame { get; private set; }

    /// <summary>Whether the label's text is drawn from the sheet while it stays as it is.</summary>
    public bool IsOnSheet(object owner) => _entries.TryGetValue(owner, out Entry? entry) && entry.state == EntryState.Ready;

    /// <summary>How many times the sheet started over to make room.</summary>
    public int resets { get; private set; }

    /// <summary>
    /// Draws <paramref name="characters"/> as <see cref="TextDrawer.Draw"/> does. <paramref name="owner"/>
    /// is the label the text belongs to (one entry each); each drawn glyph's box is added to
    /// <paramref name="glyphBoxes"/> when given, cached or not.
    /// </summary>
    public void Draw(object owner, ReadOnlySpan<char> characters, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes = null)
    {
        if (!_pixelExact || characters.IsEmpty)
        {
            _text.Draw(characters, box, alignment, size, color, glyphBoxes);
            return;
        }
        Entry entry = Find(owner);
        entry.lastDrawnFrame = _frame;
        bool unchanged = entry.Matches(characters, box, alignment, size);
        if (unchanged && entry.state == EntryState.Ready)
        {
            if (glyphBoxes is not null)
                _text.AddGlyphBoxes(characters, box, alignment, size, glyphBoxes);
            // The sheet keeps a render texture's rows, bottom up.
            var source = new Rectangle(entry.sheetX, SheetHeight - entry.sheetY - entry.inkHeight, entry.inkWidth, -entry.inkHeight);
            var dest = new Rectangle(entry.inkLeft, entry.inkTop, entry.inkWidth, entry.inkHeight);
            Raylib.DrawTexturePro(_sheet, source, dest, Vector2.Zero, 0f, color);
            _cachedThisFrame++;
            return;
        }

        _text.DrawInked(characters, box, alignment, size, color, glyphBoxes, out InkBounds ink);
        if (!unchanged)
        {
            Abandon(entry);
            entry.Remember(characters, box, alignment, size);
            return;
        }
        if (entry.state != EntryState.Seen || ink.isEmpty)
            return;
        // The same as last frame: a place on the sheet, filled at the end of this frame.
        if (_packer.TryAllocate(ink.width, ink.height, out int x, out int y))
        {
            entry.Place(ink, x, y);
            _queued.Add(entry);
        }
        else if (_abandonedArea > 0)
        {
            _resetWanted = true;
        }
    }

    /// <summary>
    /// Ends the frame's drawing: starts the sheet over if it ran out of room, and copies in the
    /// labels that got a place on it this frame. Call after everything of the frame is drawn, before it is presented.
    /// </summary>
    public void RenderQueued()
    {
        _frame++;
        cachedLastFrame = _cachedThisFrame;
        _cachedThisFrame = 0;
        if (_frame % ForgetAfterFrames == 0)
            ForgetUnused();
        if (_resetWanted)
            Reset();
        if (_queued.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (Entry entry in _queued)
            {
                CopyToSheet(entry);
                entry.state = EntryState.Ready;
            }
            _queued.Clear();
        }
        _pixelExact = IsPixelExact();
    }

    private Entry Find(object owner)
    {
        if (_entries.TryGetValue(owner, out Entry? entry))
            return entry;
        entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Forget();
        _entries.Add(owner, entry);
        return entry;
    }

    /// <summary>The entry's place on the sheet is of no more use; it comes back at the next reset.</summary>
    private void Abandon(Entry entry)
    {
        if (entry.state == EntryState.Queued)
            _queued.Remove(entry);
        if (entry.state is EntryState.Queued or EntryState.Ready)
            _abandonedArea += entry.inkWidth * entry.inkHeight;
    }

    private void ForgetUnused()
    {
        foreach ((object owner, Entry entry) in _entries)
            if (_frame - entry.lastDrawnFrame > ForgetAfterFrames)
                _forgotten.Add(owner);
        foreach (object owner in _forgotten)
        {
            Entry entry = _entries[owner];
            Abandon(entry);
            _entries.Remove(owner);
            _spare.Push(entry);
        }
        _forgotten.Clear();
    }

    /// <summary>Frees the whole sheet; every label goes back to glyphs, and to the sheet again once it stays the same for a frame.</summary>
    private void Reset()
    {
        _resetWanted = false;
        _queued.Clear();
        _packer.Reset();
        _abandonedArea = 0;
        // Nothing is cleared: a label's copy overwrites the whole of its place.
        foreach (Entry entry in _entries.Values)
            entry.state = EntryState.Seen;
        resets++;
    }

    /// <summary>
    /// Draws the label's glyphs white into a target of its place's size, where they fall within the
    /// pixel as in the window, and copies the pixels into its place on the sheet.
    /// </summary>
    private unsafe void CopyToSheet(Entry entry)
    {
        RenderTexture2D target = ColorTarget.Load(entry.inkWidth, entry.inkHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Clear);
        // White glyphs over clear white: the colour stays white and the alphas add up as they
        // would over the window, so the tinted copy blends like the glyphs.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-entry.inkLeft, -entry.inkTop, 0f);
        _text.Draw(entry.characters, entry.box, entry.alignment, entry.size, RColor.White);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Both read upside down: the target's rows go as they are to the place's rows counted from the bottom.
        RImage pixels = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UpdateTextureRec(_sheet, new Rectangle(entry.sheetX, SheetHeight - entry.sheetY - entry.inkHeight, entry.inkWidth, entry.inkHeight), pixels.Data);
        Raylib.UnloadImage(pixels);
        Raylib.UnloadRenderTexture(target);
    }

    private static bool IsPixelExact() =>
        Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(_sheet);
    }

    private static readonly RColor Clear = new(255, 255, 255, 0);
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private enum EntryState
    {
        /// <summary>Drawn once as it is now; glyph by glyph.</summary>
        Seen,
        /// <summary>Unchanged for a frame; its place on the sheet is drawn at the end of this one.</summary>
        Queued,
        /// <summary>On the sheet.</summary>
        Ready,
    }

    /// <summary>One label's text as last drawn, and where its pixels are on the sheet.</summary>
    private sealed class Entry
    {
        // Long enough for the game's labels, so that a label taking over a spare entry allocates nothing.
        private char[] _characters = new char[96];
        private int _length;

        public EntryState state;
        public Rectangle box;
        public TextAnchor alignment;
        public float size;
        public long lastDrawnFrame;
        public int inkLeft, inkTop, inkWidth, inkHeight;
        public int sheetX, sheetY;

        public ReadOnlySpan<char> characters => _characters.AsSpan(0, _length);

        public bool Matches(ReadOnlySpan<char> text, Rectangle at, TextAnchor anchor, float fontSize) =>
            _length >= 0 && fontSize == size && anchor == alignment
            && at.X == box.X && at.Y == box.Y && at.Width == box.Width && at.Height == box.Height
            && text.SequenceEqual(characters);

        public void Remember(ReadOnlySpan<char> text, Rectangle at, TextAnchor anchor, float fontSize)
        {
            if (_characters.Length < text.Length)
                _characters = new char[Math.Max(text.Length, _characters.Length * 2)];
            text.CopyTo(_characters);
            _length = text.Length;
            box = at;
            alignment = anchor;
            size = fontSize;
            state = EntryState.Seen;
        }

        /// <summary>No text yet: matches nothing.</summary>
        public void Forget()
        {
            _length = -1;
            state = EntryState.Seen;
        }

        public void Place(InkBounds ink, int x, int y)
        {
            inkLeft = ink.left;
            inkTop = ink.top;
            inkWidth = ink.width;
            inkHeight = ink.height;
            sheetX = x;
            sheetY = y;
            state = EntryState.Queued;
        }
    }
}
