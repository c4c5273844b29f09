namespace Match3.Device;

/// <summary>The report server's answer to a statistics request; only <see cref="result"/> is used.</summary>
[Serializable]
public sealed class DataResult
{
    public bool success;
    public string message = string.Empty;
    public int code;
    public ResultData? result;
    public long timestamp;
}
