using System.Runtime.CompilerServices;
using Match3.Desktop.Text;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// Draws what stays as it is from frame to frame (a label with the same characters, size,
/// alignment and box; a rounded box or a circle of the same size and place) as one quad from a
/// sheet, instead of a quad for every glyph or a fan of thin triangles for every corner: in the
/// software GL of a virtual display every triangle costs set-up and binning, and the screen's
/// labels and widgets are most of a frame's triangles. A drawing is drawn as it is in the frame it
/// changes and the next; at the end of that next frame (<see cref="RenderQueued"/>) it is drawn
/// white, at the same place within the pixel, into a small target of its size and copied into
/// the sheet. From then on the sheet's copy is drawn tinted with the drawing's colour, which gives
/// the same pixels. The sheet itself is never drawn into: the software GL flushes its frame once
/// more whenever a frame samples a texture that has been rendered to.
/// Shapes take their white from a corner of the sheet, so that shapes and cached drawings draw in
/// one batch. Only where one window pixel is one framebuffer pixel; elsewhere everything is drawn
/// as it is.
/// </summary>
internal sealed class SheetCache : IDisposable
{
    public const int SheetWidth = 512;
    public const int SheetHeight = 256;

    /// <summary>Entries made up front, so that drawings that come and go draw without allocating.</summary>
    private const int SpareEntries = 64;
    private const int WhiteCorner = 4;

    /// <summary>A drawing not drawn for this many frames gives up its entry (its place on the sheet comes back at the next reset).</summary>
    private const int ForgetAfterFrames = 300;

    private readonly TextDrawer _text;
    private readonly Texture2D _sheet;
    private readonly ShelfPacker _packer = new(SheetWidth, SheetHeight - WhiteCorner);
    private readonly Dictionary<EntryKey, Entry> _entries = new(SpareEntries, new EntryKeyComparer());
    private readonly List<Entry> _queued = new(SpareEntries);
    private readonly List<EntryKey> _forgotten = new(SpareEntries);
    private readonly Stack<Entry> _spare = new(SpareEntries);
    private long _frame;
    private int _cachedThisFrame;
    private int _abandonedArea;
    private bool _resetWanted;
    private bool _pixelExact;
    private bool _disposed;

    public SheetCache(TextDrawer text)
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
        _pixelExact = IsPixelExact();
    }

    /// <summary>Shapes take their white from a corner of the sheet, so that they and the sheet's copies draw in one batch.</summary>
    public void UseForShapes() =>
        Raylib.SetShapesTexture(_sheet, new Rectangle(SheetWidth - WhiteCorner / 2f - 0.5f, WhiteCorner / 2f - 0.5f, 1, 1));

    /// <summary>Drawings that came from the sheet in the last finished frame.</summary>
    public int cachedLastFrame { get; private set; }

    /// <summary>Whether the owner's drawing of this kind is drawn from the sheet while it stays as it is.</summary>
    public bool IsOnSheet(object owner, SheetDrawing kind = SheetDrawing.Text) =>
        _entries.TryGetValue(new EntryKey(owner, kind), out Entry? entry) && entry.state == EntryState.Ready;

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
        Entry entry = Find(new EntryKey(owner, SheetDrawing.Text));
        entry.lastDrawnFrame = _frame;
        bool unchanged = entry.Matches(characters, box, alignment, size);
        if (unchanged && entry.state == EntryState.Ready)
        {
            if (glyphBoxes is not null)
                _text.AddGlyphBoxes(characters, box, alignment, size, glyphBoxes);
            DrawCopy(entry, color);
            return;
        }

        _text.DrawInked(characters, box, alignment, size, color, glyphBoxes, out InkBounds ink);
        if (!unchanged)
        {
            Abandon(entry);
            entry.Remember(characters, box, alignment, size);
            return;
        }
        if (entry.state == EntryState.Seen)
            Queue(entry, ink);
    }

    /// <summary>Draws a rectangle with rounded corners as raylib's <c>DrawRectangleRounded</c> does; <paramref name="owner"/> is what it belongs to.</summary>
    public void DrawRoundedBox(object owner, Rectangle box, float roundness, int segments, RColor color) =>
        DrawShape(owner, new Shape(SheetDrawing.RoundedBox, box, roundness, segments, 0f), color);

    /// <summary>Draws the outline of a rounded box, <paramref name="thickness"/> wide outside it, as raylib's <c>DrawRectangleRoundedLinesEx</c> does.</summary>
    public void DrawRoundedFrame(object owner, Rectangle box, float roundness, int segments, float thickness, RColor color) =>
        DrawShape(owner, new Shape(SheetDrawing.RoundedFrame, box, roundness, segments, thickness), color);

    /// <summary>Draws a filled circle as raylib's <c>DrawCircleV</c> does; <paramref name="owner"/> is what it belongs to.</summary>
    public void DrawCircle(object owner, Vector2 centre, float radius, RColor color) =>
        DrawShape(owner, new Shape(SheetDrawing.Circle, new Rectangle(centre.X, centre.Y, radius, radius), 0f, 0, 0f), color);

    /// <summary>Draws a circle's outline as raylib's <c>DrawCircleLinesV</c> does.</summary>
    public void DrawCircleOutline(object owner, Vector2 centre, float radius, RColor color) =>
        DrawShape(owner, new Shape(SheetDrawing.CircleOutline, new Rectangle(centre.X, centre.Y, radius, radius), 0f, 0, 0f), color);

    private void DrawShape(object owner, in Shape shape, RColor color)
    {
        if (!_pixelExact)
        {
            shape.Draw(color);
            return;
        }
        Entry entry = Find(new EntryKey(owner, shape.kind));
        entry.lastDrawnFrame = _frame;
        bool unchanged = entry.Matches(shape);
        if (unchanged && entry.state == EntryState.Ready)
        {
            DrawCopy(entry, color);
            return;
        }
        shape.Draw(color);
        if (!unchanged)
        {
            Abandon(entry);
            entry.Remember(shape);
            return;
        }
        if (entry.state == EntryState.Seen)
            Queue(entry, shape.Ink());
    }

    private void DrawCopy(Entry entry, RColor color)
    {
        // The sheet keeps a render texture's rows, bottom up.
        var source = new Rectangle(entry.sheetX, SheetHeight - entry.sheetY - entry.inkHeight, entry.inkWidth, -entry.inkHeight);
        var dest = new Rectangle(entry.inkLeft, entry.inkTop, entry.inkWidth, entry.inkHeight);
        Raylib.DrawTexturePro(_sheet, source, dest, Vector2.Zero, 0f, color);
        _cachedThisFrame++;
    }

    /// <summary>The same as last frame: a place on the sheet, filled at the end of this frame.</summary>
    private void Queue(Entry entry, InkBounds ink)
    {
        if (ink.isEmpty)
            return;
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

    private Entry Find(EntryKey key)
    {
        if (_entries.TryGetValue(key, out Entry? entry))
            return entry;
        entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Forget();
        _entries.Add(key, entry);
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
        foreach ((EntryKey key, Entry entry) in _entries)
            if (_frame - entry.lastDrawnFrame > ForgetAfterFrames)
                _forgotten.Add(key);
        foreach (EntryKey key in _forgotten)
        {
            Entry entry = _entries[key];
            Abandon(entry);
            _entries.Remove(key);
            _spare.Push(entry);
        }
        _forgotten.Clear();
    }

    /// <summary>Frees the whole sheet; every drawing is drawn as it is again, and goes back to the sheet once it stays the same for a frame.</summary>
    private void Reset()
    {
        _resetWanted = false;
        _queued.Clear();
        _packer.Reset();
        _abandonedArea = 0;
        // Nothing is cleared: a copy overwrites the whole of its place.
        foreach (Entry entry in _entries.Values)
            entry.state = EntryState.Seen;
        resets++;
    }

    /// <summary>
    /// Draws the entry's glyphs or shape white into a target of its place's size, where they fall
    /// within the pixel as in the window, and copies the pixels into its place on the sheet.
    /// </summary>
    private unsafe void CopyToSheet(Entry entry)
    {
        RenderTexture2D target = ColorTarget.Load(entry.inkWidth, entry.inkHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Clear);
        // White over clear white: the colour stays white and the alphas add up as they would over
        // the window, so the tinted copy blends like the glyphs or the shape.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-entry.inkLeft, -entry.inkTop, 0f);
        if (entry.isText)
            _text.Draw(entry.characters, entry.box, entry.alignment, entry.size, RColor.White);
        else
            entry.shape.Draw(RColor.White);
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

    /// <summary>One drawing as last drawn (a label's text or a shape), and where its pixels are on the sheet.</summary>
    private sealed class Entry
    {
        // Long enough for the game's labels, so that a label taking over a spare entry allocates nothing.
        private char[] _characters = new char[96];
        private int _length;

        public EntryState state;
        public Rectangle box;
        public TextAnchor alignment;
        public float size;
        public Shape shape;
        public long lastDrawnFrame;
        public int inkLeft, inkTop, inkWidth, inkHeight;
        public int sheetX, sheetY;

        public ReadOnlySpan<char> characters => _characters.AsSpan(0, _length);

        /// <summary>Whether it holds a text; else a shape, or nothing yet.</summary>
        public bool isText => _length >= 0;

        public bool Matches(ReadOnlySpan<char> text, Rectangle at, TextAnchor anchor, float fontSize) =>
            isText && fontSize == size && anchor == alignment
            && at.X == box.X && at.Y == box.Y && at.Width == box.Width && at.Height == box.Height
            && text.SequenceEqual(characters);

        public bool Matches(in Shape other) => !isText && shape.IsSameAs(other);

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

        public void Remember(in Shape drawn)
        {
            _length = -1;
            shape = drawn;
            state = EntryState.Seen;
        }

        /// <summary>Nothing yet: matches nothing.</summary>
        public void Forget()
        {
            _length = -1;
            shape = default;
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

    /// <summary>
    /// A shape as drawn: a rounded box or its outline (its rectangle, roundness, segments per
    /// corner and the outline's thickness) or a circle or its outline (its centre in <c>box</c>'s
    /// corner, its radius as <c>box</c>'s width).
    /// </summary>
    private readonly record struct Shape(SheetDrawing kind, Rectangle box, float roundness, int segments, float thickness)
    {
        public void Draw(RColor color)
        {
            var centre = new Vector2(box.X, box.Y);
            switch (kind)
            {
                case SheetDrawing.RoundedBox:
                    Raylib.DrawRectangleRounded(box, roundness, segments, color);
                    break;
                case SheetDrawing.RoundedFrame:
                    Raylib.DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);
                    break;
                case SheetDrawing.Circle:
                    Raylib.DrawCircleV(centre, box.Width, color);
                    break;
                default:
                    Raylib.DrawCircleLinesV(centre, box.Width, color);
                    break;
            }
        }

        // Field by field: a struct's own equality may box.
        public bool IsSameAs(in Shape other) =>
            kind == other.kind && roundness == other.roundness && segments == other.segments && thickness == other.thickness
            && box.X == other.box.X && box.Y == other.box.Y && box.Width == other.box.Width && box.Height == other.box.Height;

        /// <summary>The window pixels it may touch; a pixel more around outlines, whose lines may reach past their geometry.</summary>
        public InkBounds Ink()
        {
            InkBounds ink = InkBounds.empty;
            float radius = box.Width;
            ink.Add(kind switch
            {
                SheetDrawing.RoundedBox => box,
                SheetDrawing.RoundedFrame => Grow(box, thickness + 1f),
                SheetDrawing.Circle => new Rectangle(box.X - radius, box.Y - radius, 2f * radius, 2f * radius),
                _ => new Rectangle(box.X - radius - 1f, box.Y - radius - 1f, 2f * radius + 2f, 2f * radius + 2f),
            });
            return ink;
        }

        private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
    }

    /// <summary>An owner has one entry of each kind (a switch: its track and its knob).</summary>
    private readonly record struct EntryKey(object owner, SheetDrawing kind);

    private sealed class EntryKeyComparer : IEqualityComparer<EntryKey>
    {
        public bool Equals(EntryKey a, EntryKey b) => ReferenceEquals(a.owner, b.owner) && a.kind == b.kind;

        public int GetHashCode(EntryKey key) => RuntimeHelpers.GetHashCode(key.owner) * 3 + (int)key.kind;
    }
}

/// <summary>What a <see cref="SheetCache"/> entry draws.</summary>
internal enum SheetDrawing
{
    Text,
    RoundedBox,
    RoundedFrame,
    Circle,
    CircleOutline,
}
