using Match3.Desktop.Ads;
using Match3.Device;
using Match3.Tests.Support;
using Platform.Android.StandIns;

namespace Match3.Desktop.Tests.Ads;

/// <summary>Toasts on the window: one after another, each for its length.</summary>
public sealed class ToastShelfTests : GameTest
{
    [Fact]
    public void Toasts_show_one_after_another_each_for_its_length()
    {
        using var shelf = new ToastShelf();
        AndroidToast.ShowToast("first");
        AndroidToast.ShowToast("second");
        Assert.True(SpinWait.SpinUntil(() => ShownToasts.all.Count == 2, TimeSpan.FromSeconds(5)), "the toasts never reached the window");

        var seen = new List<string?>();
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            shelf.Advance(1f / 60f);
            seen.Add(shelf.current?.text);
        }

        // Long toasts, 3.5 s each, in the order they were asked for, then nothing.
        Assert.Equal(["first", "second", null], seen.Distinct());
        Assert.InRange(seen.Count(t => t == "first"), 209, 211);
        Assert.InRange(seen.Count(t => t == "second"), 209, 211);
    }
}
