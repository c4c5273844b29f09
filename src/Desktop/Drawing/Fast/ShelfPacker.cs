namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// Hands out rectangles of a sheet in rows ("shelves"), each as tall as the first rectangle that
/// opened it, rounded up to <see cref="ShelfStep"/>. A rectangle goes on the lowest shelf that is
/// tall enough without being more than twice as tall, and has room left. Space comes back only all
/// at once (<see cref="Reset"/>): what it packs lives about as long as the sheet.
/// </summary>
internal sealed class ShelfPacker
{
    public const int ShelfStep = 4;

    private readonly List<Shelf> _shelves;
    private int _top;

    public ShelfPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        // Room for as many shelves as the sheet can have but the shortest, so that packing allocates nothing.
        _shelves = new List<Shelf>(height / ShelfStep + 1);
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Pixels handed out since the last reset.</summary>
    public int usedArea { get; private set; }

    /// <summary>Finds room for a rectangle; false when the sheet has none left for it.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height)
            return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            Shelf shelf = _shelves[i];
            if (shelf.height >= h && shelf.height <= 2 * h + ShelfStep && width - shelf.used >= w)
            {
                x = shelf.used;
                y = shelf.y;
                _shelves[i] = shelf with { used = shelf.used + w };
                usedArea += w * h;
                return true;
            }
        }
        int rounded = (h + ShelfStep - 1) / ShelfStep * ShelfStep;
        if (_top + rounded > height)
            rounded = h;
        if (_top + rounded > height)
            return false;
        _shelves.Add(new Shelf(_top, rounded, w));
        x = 0;
        y = _top;
        _top += rounded;
        usedArea += w * h;
        return true;
    }

    /// <summary>Makes the whole sheet free again.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _top = 0;
        usedArea = 0;
    }

    private readonly record struct Shelf(int y, int height, int used);
}
