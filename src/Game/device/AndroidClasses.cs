namespace Match3.Device;

/// <summary>The Android classes the system reaches through the bridge, by their fully qualified names.</summary>
internal static class AndroidClasses
{
    /// <summary>The engine's player class; its static "currentActivity" is the running activity.</summary>
    public const string player = "com.match3.platform.Player";

    public const string toast = "android.widget.Toast";

    public const string javaString = "java.lang.String";

    public const string deviceIdentifier = "com.match3.identifiers.DeviceIdentifier";

    public const string deviceId = "com.match3.identifiers.DeviceID";

    public const string getter = "com.match3.identifiers.IGetter";
}
