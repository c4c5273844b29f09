namespace Match3.Tests.Device;

/// <summary>The statistics panel as the report client sees it: on refresh it shows the stored figures.</summary>
internal sealed class StatisticsPanelStandIn : Component, IStatisticsPanel
{
    public string shown { get; private set; } = string.Empty;

    public int refreshes { get; private set; }

    protected override void Awake() => AdLayer.statisticsPanel = this;

    public void UpdateUI()
    {
        refreshes++;
        shown = $"today {Prefs.GetFloat("TodayVideo")} month {Prefs.GetFloat("MonthVideo")} total {Prefs.GetFloat("MonthTotal"):F2}";
    }
}
