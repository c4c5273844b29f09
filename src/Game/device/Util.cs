using System.Text.Json;

namespace Match3.Device;

/// <summary>The app information compiled into the game, read afresh on every call so that each caller owns its copy.</summary>
public static class Util
{
    /// <summary>The built-in text, final line feed included.</summary>
    public const string appInfoJson =
        """{"msg":"","data":{"id":"221","appId":"34567","appKey":"","slotIds":[{"adSlotId":"2345286169987682","adType":1}],"consentStatus":0,"ageStatus":0,"age":0,"splashAdType":0}}""" + "\n";

    public static AppInfoRes GetAppInfoRes() => Parse(appInfoJson);

    public static AppInfo GetAppInfo() => GetAppInfoRes().data;

    /// <summary>Reads an envelope by exact, case-sensitive key; missing keys keep their defaults, unknown keys are ignored.</summary>
    public static AppInfoRes Parse(string json) =>
        JsonSerializer.Deserialize(json, AppInfoJson.Default.AppInfoRes) ?? throw new JsonException("The app information is null.");
}
