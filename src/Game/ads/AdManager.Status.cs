using System.Collections;
using Platform;

namespace Match3;

/// <summary>What the accounting tells the tester: the panel's status line, debug lines and toasts.</summary>
public partial class AdManager
{
    /// <summary>The facade's debug switch; off without a facade.</summary>
    private static bool isDebugOn => SimpleSdkManager.instance is { isDebug: true };

    /// <summary>The panel's status line, when there is a panel with one.</summary>
    private static Text? statusLine => VipPanel.instance?.adStatusText;

    /// <summary>Writes the status line; skipped without a panel or status line.</summary>
    private static void SetStatus(string text)
    {
        if (statusLine is Text line)
            line.text = text;
    }

    /// <summary>
    /// Writes a countdown's time left (<see cref="SaveTime.TimeToString(int)"/>'s text) on the status
    /// line, as characters: a new text every second makes no string.
    /// </summary>
    private static void SetStatusTime(int seconds)
    {
        if (statusLine is not Text line)
            return;
        Span<char> text = stackalloc char[SaveTime.TimeTextMaxLength];
        line.SetCharacters(text[..SaveTime.TimeToString(seconds, text)]);
    }

    public void ToastEcpm(string ecpm) => Log.Debug(ecpm);

    /// <summary>Shows the platform toast, waits a frame and ends.</summary>
    public IEnumerator ShowToast(string msg)
    {
        AndroidToast.ShowToast(msg);
        yield return null;
    }
}
