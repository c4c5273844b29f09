
namespace Match3.Game.Utilities;

/// <summary>Bools in the key-value store, kept as the integers 1 and 0.</summary>
public static class PrefsExtensions
{
    /// <summary>Stores 1 or 0 under <paramref name="key"/>; saving is left to the caller.</summary>
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>Whether the integer under <paramref name="key"/> is non-zero; <paramref name="value"/> when the key is absent.</summary>
    public static bool GetBool(string key, bool value = false) => Prefs.GetInt(key, value ? 1 : 0) != 0;
}
