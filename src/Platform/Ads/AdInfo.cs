using System.Text;
using System.Text.Json;

namespace Platform.Ads;

/// <summary>
/// What the SDK tells about one loaded ad: the eCPM in cents per thousand views (an integer, as the
/// SDK reports it), the network that served it, and the load that fetched it.
/// </summary>
public sealed record AdInfo(int eCPM, int networkId, string networkName, string loadId, string placementId)
{
    /// <summary>The information as the SDK's JSON text, compact, keys in this order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("ecpm", eCPM);
            writer.WriteNumber(nameof(networkId), networkId);
            writer.WriteString(nameof(networkName), networkName);
            writer.WriteString(nameof(loadId), loadId);
            writer.WriteString(nameof(placementId), placementId);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}

/// <summary>What a reward event says: whether the network grants the reward, its transaction and the user.</summary>
public sealed record RewardInfo(bool isReward, string transId, string userId);
