using Match3.Desktop.App;

namespace Match3.WindowMeasure;

/// <summary>The hook in the game's frame loop: the measuring run, when there is one, and the list of what the last frame drew, when asked for.</summary>
internal sealed class WindowWatcher(MeasuredRun? run, bool printDrawn) : IFrameWatcher
{
    // Only a frame that is printed needs its labels' texts as strings.
    public bool wantsTexts => printDrawn;

    public bool FramePresented(PresentedFrame frame) => run is not null && run.FramePresented(frame);

    /// <summary>One tab-separated line per drawn sprite and label, rectangles in window pixels from the top left.</summary>
    public void RunEnded(PresentedFrame last)
    {
        if (!printDrawn)
            return;
        var drawn = new List<DrawnItem>();
        last.GetDrawn(drawn);
        foreach (DrawnItem item in drawn)
        {
            string kind = item.kind == DrawnKind.Sprite ? "sprite" : "label";
            Console.Out.WriteLine(FormattableString.Invariant($"{kind}\t{item.x:F1}\t{item.y:F1}\t{item.width:F1}\t{item.height:F1}\t{item.name.Replace('\n', ' ')}"));
        }
    }
}
