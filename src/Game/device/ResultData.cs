namespace Match3.Device;

/// <summary>A device's ad statistics as the report server counts them.</summary>
[Serializable]
public sealed class ResultData
{
    public string deviceId = string.Empty;
    public float todayVideo;
    public float monthVideo;
    public float monthTotal;
    public string phoneType = string.Empty;
}
