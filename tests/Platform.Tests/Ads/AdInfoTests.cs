/*
 * Checks the exact JSON text of an AdInfo, key order and escapes included, then parses it to show
 * that the escaped network name reads back unchanged.
 */
using Platform.Ads;
using Xunit;

namespace Platform.Tests.Ads;

public class AdInfoTests
{
    [Fact]
    public void JsonIsCompactWithTheSdksKeysInOrderAndEscapesWhatItMust()
    {
        var info = new AdInfo(1250, 13, "Net \"A\"\n<b>", "load-1", "2345286169987682");

        string json = info.ToJson();

        Assert.Equal("""{"ecpm":1250,"networkId":13,"networkName":"Net \u0022A\u0022\n\u003Cb\u003E","loadId":"load-1","placementId":"2345286169987682"}""", json);
        using var parsed = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal("Net \"A\"\n<b>", parsed.RootElement.GetProperty("networkName").GetString());
    }
}
