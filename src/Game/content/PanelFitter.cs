
namespace Match3.Content;

/// <summary>
/// Keeps the statistics panel's canvas where the window's layout puts the panel: scaled by the layout's
/// panel scale, the card's lower-left corner on the panel's place, the card in the layout's form and
/// as wide as its place (<see cref="VipPanelContent.Lay"/>). Refits when it is switched on and in
/// every frame, as the column's <see cref="ColumnFitter"/> does; lays the card out again only when
/// its form or width changed.
/// </summary>
public sealed class PanelFitter : Component
{
    private Canvas? _canvas;
    private RectTransform? _card;
    private bool _laidTall;
    private float _laidWidth = -1f;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        _card ??= transform.Find(VipPanelContent.PanelName)?.gameObject.GetComponent<RectTransform>();
        if (_canvas is null || _card is null)
            return;
        PlayfieldFrame frame = PlayfieldLayout.current;
        if (frame.panelScale <= 0f)
            return;
        _canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        _canvas.constantScaleFactor = frame.panelScale;
        _card.anchoredPosition = frame.panel.min / frame.panelScale;
        float width = frame.panel.width / frame.panelScale;
        if (frame.panelTall == _laidTall && MathF.Abs(width - _laidWidth) < 0.01f)
            return;
        VipPanelContent.Lay(_card.transform, frame.panelTall, width);
        _laidTall = frame.panelTall;
        _laidWidth = width;
    }
}
