using System.Text.Json;

namespace Platform.Ads;

/// <summary>
/// What the SDK tells about one loaded ad: the eCPM in cents per thousand views (an integer, as the
/// SDK reports it), the network that served it, and the load that fetched it.
/// </summary>
public sealed record AdInfo(int eCPM, int networkId, string networkName, string loadId, string placementId)
{
    /// <summary>The information as the SDK's JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["ecpm"] = eCPM,
        ["networkId"] = networkId,
        ["networkName"] = networkName,
        ["loadId"] = loadId,
        ["placementId"] = placementId,
    });
}

/// <summary>What a reward event says: whether the network grants the reward, its transaction and the user.</summary>
public sealed record RewardInfo(bool isReward, string transId, string userId);
