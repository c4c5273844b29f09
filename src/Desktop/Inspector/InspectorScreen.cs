using System.Globalization;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Ads;
using Match3.Desktop.Drawing;
using Match3.Desktop.Input;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Inspector;

/// <summary>
/// The ad inspector on the window: F1 opens and closes it over whatever runs (the game pauses
/// under it and loses nothing), and the parameter screen offers a button that opens it. It lays out
/// the model's units, waterfalls, switches and log on four pages, above the strip of a banner on the
/// screen, so that banner stays in view in its place; a full-window ad shown from it covers it until
/// closed. A control acts when pressed and released on it; the wheel scrolls the long pages.
/// </summary>
internal sealed class InspectorScreen(InspectorPainter painter)
{
    public const KeyboardKey Key = KeyboardKey.F1;
    public const string ParmsButtonCaption = "Ad inspector (F1)";

    private const float HeaderHeight = 44f;
    private const float TabHeight = 34f;
    private const float MessageHeight = 24f;

    private readonly List<InspectorControl> _controls = [];
    private readonly List<ShownBanner> _banners = [];
    private string? _pressed;
    private bool _captured;
    private bool _wasDown;

    public InspectorTab tab { get; set; } = InspectorTab.Units;

    /// <summary>Lines scrolled off the top of the long pages.</summary>
    public int scroll { get; set; }

    /// <summary>The controls laid out for the last frame, for tests that press them.</summary>
    public IReadOnlyList<InspectorControl> controls => _controls;

    private static AdInspector? model => AdLayer.inUse?.inspector;

    public bool isOpen => model?.isOpen == true;

    /// <summary>
    /// Where the parameter screen's button that opens the inspector sits (window pixels, y down): in the
    /// header the screen's column keeps above its rows, scaled with the screen.
    /// </summary>
    public static Rectangle ParmsButton(int width, int height)
    {
        Platform.Rendering.Rect box = ParmsFitter.ToolButton(width, height);
        return new Rectangle(box.x, height - box.yMax, box.width, box.height);
    }

    /// <summary>The size of the parameter screen's button's caption in pixels, scaled as the screen's own texts.</summary>
    public static float ParmsCaptionSize(int width, int height) => ParmsFitter.ToolCaptionSize * ParmsFitter.Scale(width, height);

    /// <summary>The part of the window the overlay covers: all of it but a shown banner's strip.</summary>
    public Rectangle Panel(int width, int height)
    {
        float bottom = height;
        MediationSdk.desktop?.GetBanners(_banners);
        foreach (ShownBanner banner in _banners)
            bottom = MathF.Min(bottom, banner.rect.y - 4f);
        return new Rectangle(0, 0, width, MathF.Max(HeaderHeight + TabHeight + MessageHeight, bottom));
    }

    /// <summary>
    /// Before the frame: F1 and, while the inspector is open (and no full-window ad covers it), the
    /// pointer. True when it took the pointer; then neither the ads nor the game read it.
    /// </summary>
    public bool Update(IPointerSource pointer, bool f1Pressed, int width, int height)
    {
        AdInspector? inspector = model;
        if (inspector is null)
            return false;
        if (f1Pressed)
            inspector.Toggle();
        bool overParms = !inspector.isOpen && SceneManager.GetSceneByName(ParmsScene.Name).IsValid();
        if (MediationSdk.desktop?.fullWindowAd is not null || (!inspector.isOpen && !overParms))
        {
            _wasDown = pointer.IsDown(0);
            _pressed = null;
            return false;
        }

        Layout(inspector, width, height, overParms);
        NVector2 at = pointer.position;
        bool down = pointer.IsDown(0), tapped = pointer.WasTapped(0);
        bool starts = (down && !_wasDown) || tapped, ends = (!down && _wasDown) || tapped;
        if (starts)
        {
            _pressed = Hit(at)?.name;
            // Over the parameter screen only its button is the inspector's; while open, all but a banner's strip.
            _captured = _pressed is not null || (!overParms && AdLayout.Contains(Panel(width, height), at));
        }
        bool mine = _captured || (!overParms && !down && AdLayout.Contains(Panel(width, height), at));
        if (_captured && ends)
        {
            InspectorControl? released = Hit(at);
            if (released is not null && released.name == _pressed && released.enabled)
                released.act();
            _pressed = null;
        }
        if (!down)
            _captured = false;
        if (inspector.isOpen && pointer.wheel.Y != 0)
            scroll = Math.Max(0, scroll - (int)MathF.Round(pointer.wheel.Y * 3));
        _wasDown = down;
        return mine;
    }

    public void Draw(IDrawer drawer, int width, int height)
    {
        AdInspector? inspector = model;
        if (inspector is null || MediationSdk.desktop?.fullWindowAd is not null)
            return;
        painter.BeginFrame();
        if (!inspector.isOpen)
        {
            if (SceneManager.GetSceneByName(ParmsScene.Name).IsValid())
            {
                Layout(inspector, width, height, overParms: true);
                foreach (InspectorControl control in _controls)
                    painter.Button(drawer, control, _pressed == control.name);
            }
            return;
        }
        Layout(inspector, width, height, overParms: false);
        Rectangle panel = Panel(width, height);
        painter.Panel(drawer, panel);
        painter.Text(drawer, "Ad inspector", new Rectangle(12, 0, width - 120, HeaderHeight), 20f, InspectorPainter.White, TextAnchor.MiddleLeft);
        string scenario = inspector.scenario?.name ?? "default";
        painter.Text(drawer, "scenario: " + scenario, new Rectangle(150, 0, width - 260, HeaderHeight), 13f, InspectorPainter.Grey, TextAnchor.MiddleLeft);
        var content = new Rectangle(8, HeaderHeight + TabHeight + 6, width - 16, panel.Height - HeaderHeight - TabHeight - MessageHeight - 10);
        switch (tab)
        {
            case InspectorTab.Units:
                painter.Units(drawer, inspector, content);
                break;
            case InspectorTab.Waterfalls:
                painter.Waterfalls(drawer, inspector.waterfalls, content, scroll);
                break;
            case InspectorTab.Privacy:
                painter.Privacy(drawer, inspector.privacy, content, scroll);
                break;
            default:
                painter.Log(drawer, inspector, content, scroll);
                break;
        }
        foreach (InspectorControl control in _controls)
            painter.Button(drawer, control, _pressed == control.name);
        var messageBox = new Rectangle(8, panel.Height - MessageHeight, width - 16, MessageHeight);
        painter.Text(drawer, inspector.message ?? "F1 closes the inspector; the game waits under it.", messageBox, 12f, InspectorPainter.Yellow, TextAnchor.MiddleLeft);
    }

    /// <summary>The frame's controls: the page's buttons while open, else the parameter screen's one button.</summary>
    private void Layout(AdInspector inspector, int width, int height, bool overParms)
    {
        _controls.Clear();
        if (overParms)
        {
            _controls.Add(new InspectorControl("open", ParmsButton(width, height), ParmsButtonCaption, inspector.Open, captionSize: ParmsCaptionSize(width, height)));
            return;
        }
        _controls.Add(new InspectorControl("close", new Rectangle(width - 98, 7, 90, 30), "Close", inspector.Close));
        float tabWidth = (width - 16f) / 4f;
        foreach (InspectorTab page in Enum.GetValues<InspectorTab>())
        {
            InspectorTab chosen = page;
            var box = new Rectangle(8 + tabWidth * (int)page, HeaderHeight, tabWidth - 4, TabHeight - 4);
            _controls.Add(new InspectorControl("tab " + page, box, page.ToString(), () => { tab = chosen; scroll = 0; }, selected: tab == page));
        }
        float top = HeaderHeight + TabHeight + 6;
        if (tab == InspectorTab.Units)
        {
            for (int i = 0; i < 3; i++)
            {
                AdFormat format = (AdFormat)i;
                float y = top + InspectorPainter.UnitHeight * i + 66;
                float x = width - 8 - 3 * 70;
                _controls.Add(new InspectorControl("load " + format, new Rectangle(x, y, 64, 26), "Load", () => inspector.Load(format)));
                _controls.Add(new InspectorControl("show " + format, new Rectangle(x + 70, y, 64, 26), "Show", () => inspector.Show(format)));
                if (format == AdFormat.Banner)
                    _controls.Add(new InspectorControl("hide " + format, new Rectangle(x + 140, y, 64, 26), "Hide", inspector.HideBanner));
            }
            float presetsY = top + 3 * InspectorPainter.UnitHeight + 24;
            IReadOnlyList<AdScenario> presets = AdScenarioPresets.all;
            float presetWidth = (width - 16f) / presets.Count;
            for (int i = 0; i < presets.Count; i++)
            {
                AdScenario preset = presets[i];
                _controls.Add(new InspectorControl("preset " + preset.name, new Rectangle(8 + presetWidth * i, presetsY, presetWidth - 4, 28), preset.name,
                    () => inspector.UseScenario(preset), selected: inspector.scenario?.name == preset.name));
            }
            float tuneY = presetsY + 34;
            _controls.Add(new InspectorControl("fill -", new Rectangle(120, tuneY, 28, 26), "-", () => inspector.fillRate = Math.Round(inspector.fillRate - 0.1, 2)));
            _controls.Add(new InspectorControl("fill +", new Rectangle(152, tuneY, 28, 26), "+", () => inspector.fillRate = Math.Round(inspector.fillRate + 0.1, 2)));
            _controls.Add(new InspectorControl("latency -", new Rectangle(width - 68, tuneY, 28, 26), "-", () => Latency(inspector, -0.5f)));
            _controls.Add(new InspectorControl("latency +", new Rectangle(width - 36, tuneY, 28, 26), "+", () => Latency(inspector, 0.5f)));
        }
        else if (tab == InspectorTab.Log)
        {
            _controls.Add(new InspectorControl("export", new Rectangle(8, top, 150, 28), "Export JSON Lines", () => inspector.Export()));
        }
    }

    /// <summary>Moves the latency (both ends of a range) by <paramref name="by"/> seconds.</summary>
    private static void Latency(AdInspector inspector, float by)
    {
        (float min, float? max) = inspector.latency;
        inspector.SetLatency(MathF.Max(0f, min + by), max is float high ? MathF.Max(0f, high + by) : null);
    }

    private InspectorControl? Hit(NVector2 at)
    {
        foreach (InspectorControl control in _controls)
            if (AdLayout.Contains(control.box, at))
                return control;
        return null;
    }

    /// <summary>The fill rate as the overlay writes it.</summary>
    public static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
