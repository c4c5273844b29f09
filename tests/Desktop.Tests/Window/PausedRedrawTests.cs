/*
 * Checks the decision whether a frame is drawn while the window is paused. Each run in Runs lists
 * frames and the expected answers; the test moves a fake clock by each frame's delay and asks the
 * same PausedRedraw about every frame in order. One instance serves the whole run because its
 * answers depend on earlier frames.
 */
using Match3.Desktop.Window;

namespace Match3.Desktop.Tests.Window;

/// <summary>Which frames a window paused in the background draws, on a clock the test moves.</summary>
public sealed class PausedRedrawTests
{
    // One frame: seconds since the last, paused or not, the window's width; then whether it is drawn.
    public static TheoryData<string, (double after, bool paused, int width)[], bool[]> Runs => new()
    {
        { "in front every frame is drawn", [(0, false, 450), (0.016, false, 450), (0.016, false, 450)], [true, true, true] },
        { "the pause's first frame is drawn, the next ones only polled", [(0, false, 450), (0.25, true, 450), (0.25, true, 450), (0.25, true, 450)], [true, true, false, false] },
        { "a paused window is drawn again after its repaint time", [(0, true, 450), (1.0, true, 450), (1.0, true, 450), (0.25, true, 450)], [true, false, true, false] },
        { "a paused window that changes its size is drawn at once", [(0, true, 450), (0.25, true, 450), (0.25, true, 600), (0.25, true, 600)], [true, false, true, false] },
        { "the first frame back in front is drawn", [(0, true, 450), (0.25, true, 450), (0.25, false, 450)], [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_paused_window_is_drawn_when_the_pause_begins_its_size_changes_or_its_repaint_is_due(string run, (double after, bool paused, int width)[] frames, bool[] drawn)
    {
        // In the repaint run the clock reads 100, 101, 102 and 102.25: the frame at 101 is
        // skipped, 102 is drawn two seconds after the last drawing, and 102.25 is skipped again.
        double now = 100.0;
        var redraw = new PausedRedraw(() => now);
        var shown = new List<bool>();
        foreach ((double after, bool paused, int width) in frames)
        {
            now += after;
            // The height stays at 800, so only changes of width are tried.
            shown.Add(redraw.ShouldDraw(paused, width, 800));
        }
        Assert.True(drawn.SequenceEqual(shown), $"{run}: drawn {string.Join(", ", shown)}");
    }
}
