/*
 * Checks that the status bar starts hidden, follows ShowTranslucent and Hide, and is hidden again
 * by Engine.Reset.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Device;

public class StatusBarTests : EngineTest
{
    [Fact]
    public void Shown_translucent_and_undimmed_then_hidden_and_hidden_again_after_a_reset()
    {
        Assert.False(StatusBar.visible);

        StatusBar.ShowTranslucent();
        Assert.True(StatusBar.visible);
        Assert.True(StatusBar.translucent);
        Assert.False(StatusBar.dimmed);

        StatusBar.Hide();
        Assert.False(StatusBar.visible);

        // Shown once more so that the reset has something to undo.
        StatusBar.ShowTranslucent();
        Engine.Reset();
        Assert.False(StatusBar.visible);
    }
}
