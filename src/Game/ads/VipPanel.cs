using Platform;

namespace Match3;

/// <summary>
/// The ad statistics panel, as far as the facade and the adapter write to it: its status and
/// message lines and its refreshes. The panel itself (its lines, buttons and fields) is built apart.
/// </summary>
public class VipPanel : Component
{
    public static VipPanel? instance;

    /// <summary>The status line that the facade and the accounting write.</summary>
    public Text? adStatusText;

    /// <summary>The message line; its presence gates the facade's eCPM recording.</summary>
    public Text? adMessageText;

    protected override void Awake() => instance = this;

    /// <summary>Refreshes the count, report and eCPM lines.</summary>
    public void UpdateUI()
    {
    }

    /// <summary>Shows the rewarded placement id.</summary>
    public void UpdateAdText()
    {
    }
}
