/*
 * Turns the ad inspector's model into draw calls on an IDrawer, one method per page, and handles
 * no input. Within a frame BeginFrame must come first, then the panel, the page and last the
 * buttons, since later shapes cover earlier ones. Box and text calls take an identity object from
 * Owner, the only state kept between frames. Positions are fixed offsets that have to agree with
 * the buttons InspectorScreen lays out. Waterfalls, Privacy and Log build lists of coloured lines
 * and hand them to Lines, which does the scrolling; Units reuses Waterfalls for the latest
 * request.
 */
using System.Globalization;
using Match3.Ads;
using Match3.Desktop.Drawing;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Logging;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Inspector;

/// <summary>Draws the inspector's pages: the units with their states, the scenario controls, waterfalls, switches and the log.</summary>
internal sealed class InspectorPainter
{
    /// <summary>
    /// Height of a unit's row with the 6-pixel gap under its box. InspectorScreen multiplies by it
    /// too when placing Load, Show and Hide, so text and buttons move together.
    /// </summary>
    public const float UnitHeight = 100f;
    private const float LineHeight = 17f;
    private const float LineSize = 12.5f;

    public static readonly RColor White = new(255, 255, 255, 255);
    public static readonly RColor Grey = new(170, 178, 190, 255);
    public static readonly RColor Yellow = new(255, 214, 64, 255);
    private static readonly RColor Green = new(96, 214, 120, 255);
    private static readonly RColor Red = new(255, 104, 96, 255);
    private static readonly RColor Blue = new(110, 170, 255, 255);
    private static readonly RColor Back = new(16, 20, 28, 250);
    private static readonly RColor Box = new(34, 40, 54, 255);

    // A drawer may remember a label by its owner from one frame to the next: one owner per place
    // drawn in a frame, handed out in drawing order.
    private readonly List<object> _owners = [];
    /// <summary>
    /// Index of the owner the next draw gets. Unless BeginFrame resets it, each frame would add new
    /// owners and a drawer could match nothing to the frame before.
    /// </summary>
    private int _next;

    public void BeginFrame() => _next = 0;

    public void Panel(IDrawer drawer, Rectangle panel) => drawer.DrawRoundedBox(Owner(), panel, 0f, 1, Back);

    public void Text(IDrawer drawer, string text, Rectangle box, float size, RColor color, TextAnchor anchor = TextAnchor.MiddleLeft) =>
        drawer.DrawText(Owner(), text, box, anchor, size, color);

    public void Button(IDrawer drawer, InspectorControl control, bool pressed)
    {
        RColor fill = pressed ? new RColor(90, 110, 150, 255) : control.selected ? new RColor(60, 96, 170, 255) : new RColor(52, 60, 80, 255);
        drawer.DrawRoundedBox(Owner(), control.box, 0.3f, 6, fill);
        // A caption size set on the control wins. Otherwise a long caption on a low button
        // shrinks: "Export JSON Lines" has 17 characters on a 28-pixel button and gets 11, while
        // "Close" on a 30-pixel one gets 13.
        float size = control.captionSize > 0f ? control.captionSize : control.box.Height < 30 && control.caption.Length > 10 ? 11f : 13f;
        drawer.DrawText(Owner(), control.caption, control.box, TextAnchor.MiddleCenter, size, control.enabled ? White : Grey);
    }

    public void Units(IDrawer drawer, AdInspector inspector, Rectangle area)
    {
        IReadOnlyList<AdInspectorUnit> units = inspector.units;
        for (int i = 0; i < units.Count; i++)
        {
            AdInspectorUnit unit = units[i];
            var box = new Rectangle(area.X, area.Y + UnitHeight * i, area.Width, UnitHeight - 6);
            drawer.DrawRoundedBox(Owner(), box, 0.08f, 4, Box);
            Text(drawer, unit.label, new Rectangle(box.X + 8, box.Y + 4, 110, 20), 16f, White);
            Text(drawer, unit.placementId, new Rectangle(box.X + 110, box.Y + 4, box.Width - 118, 20), 13f, Grey);
            string state = unit.stateText + (unit.lastError is null ? "" : "  " + unit.lastError);
            Text(drawer, state, new Rectangle(box.X + 8, box.Y + 24, box.Width - 16, 20), 14f, StateColour(unit.state));
            string last = unit.lastEvents.Count == 0 ? "no events yet" : Line(unit.lastEvents[0]);
            Text(drawer, last, new Rectangle(box.X + 8, box.Y + 44, box.Width - 16, 18), 12f, Grey);
            // Kept 230 narrower than the box, so the text ends 12 pixels left of the Load button
            // on the same row.
            if (unit.lastWaterfall is AdWaterfall w)
                Text(drawer, Winner(w), new Rectangle(box.X + 8, box.Y + 62, box.Width - 230, 30), 12f, Grey);
        }

        // Starts below the last unit. InspectorScreen places its preset and tuning buttons for
        // exactly three units, so these rows line up with them only at that count.
        float y = area.Y + UnitHeight * units.Count;
        string scenario = "Scenario: " + (inspector.scenario?.name ?? "default");
        Text(drawer, scenario, new Rectangle(area.X, y, area.Width, 22), 14f, White);
        // Skips 24 pixels for the scenario's title and 34 for the row of preset buttons, the same
        // steps InspectorScreen takes to its minus and plus buttons.
        float tuneY = y + 24 + 34;
        Text(drawer, "Fill rate " + InspectorScreen.Percent(inspector.fillRate), new Rectangle(area.X, tuneY, 110, 26), 13f, White);
        (float min, float? max) = inspector.latency;
        // Right-aligned to end 12 pixels before the latency minus button, so a longer range grows
        // leftwards.
        Text(drawer, "Latency " + AdInspector.LatencyText(min, max), new Rectangle(area.X + 190, tuneY, area.Width - 262, 26), 13f, White, TextAnchor.MiddleRight);

        float waterfallY = tuneY + 34;
        AdWaterfall? latest = inspector.waterfalls.FirstOrDefault();
        Text(drawer, "Last request", new Rectangle(area.X, waterfallY, area.Width, 20), 14f, White);
        if (latest is null)
        {
            Text(drawer, "none yet", new Rectangle(area.X, waterfallY + 20, area.Width, LineHeight), LineSize, Grey);
            return;
        }
        // What is left of the area below the title. In a low window the height can be negative;
        // Lines then draws nothing.
        var rest = new Rectangle(area.X, waterfallY + 20, area.Width, area.Y + area.Height - waterfallY - 20);
        Waterfalls(drawer, [latest], rest, 0);
    }

    public void Waterfalls(IDrawer drawer, IReadOnlyList<AdWaterfall> waterfalls, Rectangle area, int scroll)
    {
        var lines = new List<(string text, RColor colour)>();
        foreach (AdWaterfall w in waterfalls)
        {
            // Invariant formatting keeps the decimal point whatever the system's language. The
            // brackets around the conditional matter: without them the whole joined text would be
            // compared with null.
            string head = FormattableString.Invariant($"#{w.requestNumber} {Short(w.format)} {ShortId(w.placementId)}  {w.latencySeconds:0.00} s  ") + (w.winner is null ? "failed " + w.error : "won by " + w.winner.networkName);
            lines.Add((head, w.winner is null ? Red : Green));
            for (int i = 0; i < w.steps.Count; i++)
            {
                WaterfallStep step = w.steps[i];
                string ecpm = step.eCPM is int e ? FormattableString.Invariant($"  eCPM {e}") : "";
                string text = FormattableString.Invariant($"   {i + 1}. {step.networkName} ({step.networkId})  {step.latencySeconds:0.000} s  {AdInspector.ResultText(step)}{ecpm}");
                // No fill is an ordinary answer and stays grey; results other than a fill or no
                // fill are red.
                lines.Add((text, step.result switch { WaterfallResult.Fill => Green, WaterfallResult.NoFill => Grey, _ => Red }));
            }
        }
        if (lines.Count == 0)
            lines.Add(("No load request yet.", Grey));
        Lines(drawer, lines, area, scroll);
    }

    public void Privacy(IDrawer drawer, IReadOnlyList<(string name, string value)> switches, Rectangle area, int scroll)
    {
        Text(drawer, "As the SDK received them", new Rectangle(area.X, area.Y, area.Width, 20), 14f, White);
        var lines = switches.Select(s => (s.name + ": " + s.value, Grey)).ToList();
        Lines(drawer, lines, new Rectangle(area.X, area.Y + 24, area.Width, area.Height - 24), scroll);
    }

    public void Log(IDrawer drawer, AdInspector inspector, Rectangle area, int scroll)
    {
        string path = inspector.lastExportPath ?? "not exported yet";
        // Starts 160 pixels in to clear the export button, which is 150 wide from the same left
        // edge.
        Text(drawer, FormattableString.Invariant($"{inspector.logCount} events, newest first"), new Rectangle(area.X + 160, area.Y, area.Width - 160, 28), 13f, White);
        Text(drawer, path, new Rectangle(area.X, area.Y + 30, area.Width, 18), 11f, Yellow);
        var lines = inspector.log.Select(e => (Line(e), e.kind == "error" ? Red : e.kind.StartsWith("report", StringComparison.Ordinal) ? Blue : Grey)).ToList();
        Lines(drawer, lines, new Rectangle(area.X, area.Y + 52, area.Width, area.Height - 52), scroll);
    }

    /// <summary>A log entry on one line: seconds into the run, what, which unit, and its text.</summary>
    public static string Line(AdInspectorEntry entry)
    {
        string format = entry.format is AdFormat f ? Short(f) : "";
        // Empty parts are dropped so that no double spaces appear: 3.5 seconds, kind "error" and
        // nothing else gives "3.50s error". Kind, placement id and detail must not be null, as
        // their lengths are read.
        return string.Join(" ", new[] { entry.runSeconds.ToString("0.00", CultureInfo.InvariantCulture) + "s", entry.kind, format, ShortId(entry.placementId), entry.detail }.Where(p => p.Length > 0));
    }

    /// <summary>A long placement id by its last digits, enough to tell the units apart on a line.</summary>
    private static string ShortId(string placementId) => placementId.Length > 6 ? ".." + placementId[^4..] : placementId;

    private static string Short(AdFormat format) => format switch
    {
        AdFormat.RewardedVideo => "rewarded",
        AdFormat.Interstitial => "interstitial",
        _ => "banner",
    };

    private static string Winner(AdWaterfall w) =>
        w.winner is AdInfo ad
            ? FormattableString.Invariant($"#{w.requestNumber} {ad.networkName} {ad.eCPM} ({w.steps.Count} tried)")
            : FormattableString.Invariant($"#{w.requestNumber} none of {w.steps.Count} filled");

    private void Lines(IDrawer drawer, List<(string text, RColor colour)> lines, Rectangle area, int scroll)
    {
        // Only whole lines count: a height of 345 fits 20 lines of 17 pixels.
        int fit = Math.Max(0, (int)(area.Height / LineHeight));
        // Stops at the last full page, as the caller bounds scroll only at zero. With 50 lines and
        // room for 20, a scroll of 45 starts at line index 30; a list that fits starts at 0.
        int first = Math.Clamp(scroll, 0, Math.Max(0, lines.Count - fit));
        for (int i = 0; i < fit && first + i < lines.Count; i++)
        {
            (string text, RColor colour) = lines[first + i];
            Text(drawer, text, new Rectangle(area.X, area.Y + i * LineHeight, area.Width, LineHeight), LineSize, colour);
        }
    }

    private static RColor StateColour(AdUnitState state) => state switch
    {
        AdUnitState.Ready => Green,
        AdUnitState.Showing => Blue,
        AdUnitState.Loading => Yellow,
        AdUnitState.Failed => Red,
        _ => Grey,
    };

    private object Owner()
    {
        // Owners are created on first need and then reused, so the nth draw of each frame gets the
        // same object. Call this once per drawn item: a conditional draw shifts the owners of all
        // that follow it.
        if (_next == _owners.Count)
            _owners.Add(new object());
        return _owners[_next++];
    }
}
