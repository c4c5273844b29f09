
namespace Match3.Device;

/// <summary>
/// Collects the Android advertising and hardware identifiers (IMEI, Android ID, pseudo id, GUID,
/// OAID support and OAID) from the OAID library through the bridge, and logs what it finds.
/// Nothing else reads them.
/// </summary>
public static class AndroidDeviceInfo
{
    public static JavaClass? playerClass;

    public static JavaObject? currentActivity;

    /// <summary>The library's synchronous getters.</summary>
    public static JavaClass? deviceIdentifierClass;

    /// <summary>The library's support test and asynchronous OAID query.</summary>
    public static JavaClass? DeviceIDClass;

    public static string imei = string.Empty;

    public static string androidId = string.Empty;

    public static string pseudoId = string.Empty;

    public static string guid = string.Empty;

    public static bool isSupportedOAID;

    public static string oaid = string.Empty;

    /// <summary>When true, <see cref="Init"/> logs each value.</summary>
    public static bool isDebug;

    private static bool _started;

    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        playerClass = null;
        currentActivity = null;
        deviceIdentifierClass = null;
        DeviceIDClass = null;
        imei = string.Empty;
        androidId = string.Empty;
        pseudoId = string.Empty;
        guid = string.Empty;
        isSupportedOAID = default;
        oaid = string.Empty;
        isDebug = default;
        _started = default;
    });

    /// <summary>
    /// The class's first use, once per process (again after a reset engine): fills the handles, asks the
    /// library for every value and switches the log on. <see cref="Init"/> starts it when nothing did;
    /// a value set before the start is replaced by it. An explicit step, not a static constructor, so a
    /// reset brings it back with the fields.
    /// </summary>
    public static void Start()
    {
        if (_started)
            return;
        _started = true;
        playerClass = new JavaClass(AndroidClasses.player);
        currentActivity = playerClass.GetStatic<JavaObject>("currentActivity");
        deviceIdentifierClass = new JavaClass(AndroidClasses.deviceIdentifier);
        DeviceIDClass = new JavaClass(AndroidClasses.deviceId);
        imei = AskIdentifier("getIMEI", currentActivity);
        androidId = AskIdentifier("getAndroidID", currentActivity);
        pseudoId = AskIdentifier("getPseudoID");
        guid = AskIdentifier("getGUID", currentActivity);
        isSupportedOAID = DeviceIDClass.CallStatic<bool>("supportedOAID", currentActivity);
        oaid = AskIdentifier("getOAID", currentActivity);
        isDebug = true;
    }

    /// <summary>Asks again for what is still missing, logs the values and starts the asynchronous OAID query, whose answer is only logged.</summary>
    public static void Init()
    {
        Start();
        playerClass ??= new JavaClass(AndroidClasses.player);
        currentActivity ??= playerClass.GetStatic<JavaObject>("currentActivity");
        deviceIdentifierClass ??= new JavaClass(AndroidClasses.deviceIdentifier);
        DeviceIDClass ??= new JavaClass(AndroidClasses.deviceId);

        if (imei.Length == 0)
            imei = AskIdentifier("getIMEI", currentActivity);
        DebugLine("AndroidDeviceInfo IMEI: " + imei);
        if (androidId.Length == 0)
            androidId = AskIdentifier("getAndroidID", currentActivity);
        DebugLine("AndroidDeviceInfo Android ID: " + androidId);
        if (pseudoId.Length == 0)
            pseudoId = AskIdentifier("getPseudoID");
        DebugLine("AndroidDeviceInfo Pseudo ID: " + pseudoId);
        if (guid.Length == 0)
            guid = AskIdentifier("getGUID", currentActivity);
        DebugLine("AndroidDeviceInfo GUID: " + guid);

        if (!isSupportedOAID)
            isSupportedOAID = DeviceIDClass.CallStatic<bool>("supportedOAID", currentActivity);
        DebugLine("AndroidDeviceInfo 是否支持OAID/AAID: " + isSupportedOAID);
        if (oaid.Length == 0)
            oaid = AskIdentifier("getOAID", currentActivity);
        DebugLine("AndroidDeviceInfo OAID/AAID: " + oaid);

        DeviceIDClass.CallStatic("getOAID", currentActivity, new OaidCallback());
    }

    /// <summary>Passes the OAID through unchanged before it is logged.</summary>
    public static string HashResult(string result) => result;

    private static string AskIdentifier(string getter, params object?[] args) =>
        deviceIdentifierClass!.CallStatic<string>(getter, args) ?? string.Empty;

    private static void DebugLine(string line)
    {
        if (isDebug)
            Log.Debug(line);
    }

    /// <summary>Answers the library's IGetter on the library's own thread; it only writes to the log.</summary>
    public sealed class OaidCallback : JavaProxy
    {
        public OaidCallback() : base(AndroidClasses.getter)
        {
        }

        public void onOAIDGetComplete(string result) => Log.Debug("AndroidDeviceInfo 获取OAID/AAID " + HashResult(result));

        public void onOAIDGetError(JavaObject error) => Log.Debug("AndroidDeviceInfo 获取OAID/AAID失败");
    }
}
