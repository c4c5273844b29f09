using Platform.Ads;

namespace Match3.Ads;

/// <summary>How the ad units keep one SDK handle per placement.</summary>
internal static class AdHandles
{
    /// <summary>
    /// The placement's handle: the one made at its first load, else a new one made from a request
    /// with the built-in app information's user id. Null (with a debug line) when no SDK is installed.
    /// </summary>
    public static T? GetOrCreate<T>(Dictionary<string, T> dict, string id, Func<IMediationSdk, AdRequest, T> create) where T : class
    {
        if (dict.TryGetValue(id, out T? known))
            return known;
        if (MediationSdk.current is not IMediationSdk sdk)
        {
            Log.Debug(TobidSdk.PluginName + "no ad mediation SDK: cannot load " + id);
            return null;
        }
        T made = create(sdk, new AdRequest(id, Util.GetAppInfo().userId));
        dict[id] = made;
        return made;
    }

    /// <summary>The diagnostic lines of a placement's cached ad informations: a header and one line per item, or the failure line without a handle.</summary>
    public static void LogCacheAdInfos(bool hasHandle, string id, string header, string itemPrefix, string failure)
    {
        if (!hasHandle || MediationSdk.current is not IMediationSdk sdk)
        {
            Log.Debug(failure);
            return;
        }
        Log.Debug(header);
        foreach (AdInfo info in sdk.GetCacheAdInfos(id))
            Log.Debug(itemPrefix + info.ToJson());
    }
}
