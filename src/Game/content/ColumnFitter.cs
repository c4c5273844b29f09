
namespace Match3.Content;

/// <summary>
/// Keeps the game's canvas on the playfield's column: scales it so that the column's width in canvas
/// units spans the column's pixels, moves every pinned rectangle (<see cref="ColumnPin"/>) with the
/// column and keeps its captioned switches and labels readable at that scale (<see cref="ReadableSwitch"/>,
/// <see cref="ReadableLabel"/>).
/// Refits when it is switched on and in every frame, so a resized window, the status bar, the
/// statistics panel or a banner coming or going moves the column within a frame.
/// </summary>
public sealed class ColumnFitter : Component
{
    private Canvas? _canvas;
    private ColumnPin[] _pins = [];
    private ReadableSwitch[] _switches = [];
    private ReadableLabel[] _labels = [];

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is null)
            return;
        if (_pins.Length == 0)
            _pins = GetComponentsInChildren<ColumnPin>(includeInactive: true);
        if (_switches.Length == 0)
            _switches = GetComponentsInChildren<ReadableSwitch>(includeInactive: true);
        if (_labels.Length == 0)
            _labels = GetComponentsInChildren<ReadableLabel>(includeInactive: true);
        PlayfieldFrame frame = PlayfieldLayout.current;
        float scale = frame.canvasScale;
        _canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        _canvas.constantScaleFactor = scale;
        Vector2 corner = frame.column.min / scale;
        foreach (ColumnPin pin in _pins)
            if (pin.IsAlive() && pin.GetComponent<RectTransform>() is RectTransform rect)
                rect.anchoredPosition = corner + pin.columnPoint;
        foreach (ReadableSwitch readable in _switches)
            if (readable.IsAlive())
                readable.Fit(scale);
        foreach (ReadableLabel label in _labels)
            if (label.IsAlive())
                label.Fit(scale);
    }
}
