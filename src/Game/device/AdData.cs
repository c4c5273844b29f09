namespace Match3;

/// <summary>The report of one closed rewarded video; field names are its JSON keys, in this order.</summary>
public sealed class AdData
{
    public string ecpm = string.Empty;
    public string status = "success";
    public string deviceId = string.Empty;
    public string adId = string.Empty;
    public string userId = string.Empty;
    public string channel = "Main";
    public string sonChannel = string.Empty;
    public string appName = string.Empty;
    public string appPlatform = string.Empty;
    public string adType = "instenctive_ad";
    public string phoneBrand = string.Empty;
    public string phoneType = string.Empty;
    public string ip = string.Empty;
    public string startTime = string.Empty;
}
