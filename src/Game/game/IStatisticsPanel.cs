namespace Match3;

/// <summary>The ad statistics panel's refresh from the key-value store, as the report client asks for it.</summary>
public interface IStatisticsPanel
{
    void UpdateUI();
}
