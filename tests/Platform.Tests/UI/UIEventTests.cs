/*
 * Checks how UIEvent keeps and calls its two kinds of listener: persistent ones, which survive
 * RemoveAllListeners, and runtime ones, which do not. It also checks that Invoke carries on when a
 * handler throws or changes the listener list. Each handler appends to a list, so the order of
 * calls can be compared exactly.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class UIEventTests : EngineTest
{
    [Fact]
    public void Removing_all_listeners_keeps_the_scenes_handlers()
    {
        var calls = new List<string>();
        var click = new UIEvent();
        click.AddPersistentListener(() => calls.Add("scene"));
        click.AddListener(() => calls.Add("runtime"));

        click.Invoke();
        click.RemoveAllListeners();
        click.AddListener(() => calls.Add("again"));
        click.Invoke();

        Assert.Equal(["scene", "runtime", "scene", "again"], calls);
        // "runtime" was removed and "again" added, so one listener of each kind is left.
        Assert.Equal((1, 1), (click.persistentListenerCount, click.listenerCount));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run_even_when_handlers_change_during_the_call()
    {
        var seen = new List<string>();
        var changed = new UIEvent<string>();
        Action<string> late = v => seen.Add("late " + v);
        changed.AddListener(_ => throw new InvalidOperationException("boom"));
        changed.AddListener(v =>
        {
            seen.Add("first " + v);
            // This runs in the middle of the first Invoke. "second a" is still expected and "late
            // a" is not, so a call works through the listeners it started with and changes take
            // effect from the next one.
            changed.RemoveAllListeners();
            changed.AddListener(late);
        });
        changed.AddListener(v => seen.Add("second " + v));

        changed.Invoke("a");
        changed.Invoke("b");
        // Removal needs the same delegate that was added, hence the variable. No listener is left,
        // so "c" reaches nobody.
        changed.RemoveListener(late);
        changed.Invoke("c");

        Assert.Equal(["first a", "second a", "late b"], seen);
        Assert.Contains(Logs.ErrorLines, line => line.Contains("boom"));
    }
}
