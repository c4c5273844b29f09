using System.Text;

namespace Platform.Android.StandIns;

/// <summary>
/// What the identifier library's stand-in reports. A desktop has no telephony and no OAID
/// provider, so by default the IMEI and OAID are empty and OAID is not supported; the Android ID,
/// pseudo id and GUID are derived from the stable device identifier, so they too stay put across
/// runs. Tests set other values; a reset engine goes back to these.
/// </summary>
public static class OaidLibraryValues
{
    private static readonly object _gate = new();
    private static string? _imei;
    private static string? _androidId;
    private static string? _pseudoId;
    private static string? _guid;
    private static bool _supportsOaid;
    private static string? _oaid;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    public static string imei
    {
        get { lock (_gate) return _imei ?? string.Empty; }
        set { lock (_gate) _imei = value; }
    }

    /// <summary>Sixteen hexadecimal digits, as Android's own.</summary>
    public static string androidId
    {
        get { lock (_gate) return _androidId ?? Derive("android-id")[..16]; }
        set { lock (_gate) _androidId = value; }
    }

    public static string pseudoId
    {
        get { lock (_gate) return _pseudoId ?? Derive("pseudo-id")[..16]; }
        set { lock (_gate) _pseudoId = value; }
    }

    public static string guid
    {
        get { lock (_gate) return _guid ?? new Guid(Convert.FromHexString(Derive("guid")[..32])).ToString(); }
        set { lock (_gate) _guid = value; }
    }

    /// <summary>Whether the device has an OAID provider; when false the asynchronous query reports an error.</summary>
    public static bool supportsOaid
    {
        get { lock (_gate) return _supportsOaid; }
        set { lock (_gate) _supportsOaid = value; }
    }

    public static string oaid
    {
        get { lock (_gate) return _oaid ?? string.Empty; }
        set { lock (_gate) _oaid = value; }
    }

    private static void Reset()
    {
        lock (_gate)
        {
            _imei = null;
            _androidId = null;
            _pseudoId = null;
            _guid = null;
            _supportsOaid = false;
            _oaid = null;
        }
    }

    private static string Derive(string purpose) =>
        Convert.ToHexStringLower(Platform.Device.Digest.Sha256(Encoding.UTF8.GetBytes(purpose + "\n" + SystemInfo.deviceUniqueIdentifier)));
}
