namespace Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's world position, scaled by the object's lossy scale and tinted by
/// <see cref="color"/>. A backend asks <see cref="GetDrawList"/> once per frame for what to draw.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private static readonly List<SpriteRenderer> _enabled = [];
    private static readonly Comparison<SpriteRenderer> _drawOrder = CompareDrawOrder;
    private static long _nextEnableStamp;
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private long _enableStamp;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>Higher orders draw on top of lower ones.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Mirrors the picture left to right around the pivot.</summary>
    public bool flipX { get; set; }

    /// <summary>Mirrors the picture top to bottom around the pivot.</summary>
    public bool flipY { get; set; }

    /// <summary>The box the picture covers in world units; a zero-size box at the position when there is no sprite.</summary>
    public Bounds bounds
    {
        get
        {
            Vector3 position = transform.position;
            if (sprite is null)
                return new Bounds(position, Vector3.zero);
            Vector3 scale = transform.lossyScale;
            Bounds local = sprite.bounds;
            Vector3 centre = local.center;
            if (flipX)
                centre.x = -centre.x;
            if (flipY)
                centre.y = -centre.y;
            var size = new Vector3(MathF.Abs(local.size.x * scale.x), MathF.Abs(local.size.y * scale.y), 0f);
            return new Bounds(position + Vector3.Scale(centre, scale), size);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the renderers to draw this frame, back to front: by
    /// <see cref="sortingOrder"/>, then farther (greater z) first, then in the order they were
    /// switched on. Renderers without a sprite, switched off or on inactive objects are left out.
    /// </summary>
    public static void GetDrawList(List<SpriteRenderer> into)
    {
        into.Clear();
        foreach (SpriteRenderer renderer in _enabled)
            if (renderer.sprite is not null && renderer.isActiveAndEnabled)
                into.Add(renderer);
        into.Sort(_drawOrder);
    }

    /// <summary>The enabled renderers, in the order they were switched on.</summary>
    public static IReadOnlyList<SpriteRenderer> allEnabled => _enabled;

    private static int CompareDrawOrder(SpriteRenderer a, SpriteRenderer b)
    {
        int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        if (byOrder != 0)
            return byOrder;
        int byDepth = b.transform.position.z.CompareTo(a.transform.position.z);
        return byDepth != 0 ? byDepth : a._enableStamp.CompareTo(b._enableStamp);
    }

    protected override void OnEnable()
    {
        _enableStamp = ++_nextEnableStamp;
        _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);

    private static void ResetAll()
    {
        _enabled.Clear();
        _nextEnableStamp = default;
    }
}
