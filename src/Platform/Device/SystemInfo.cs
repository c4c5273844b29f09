using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// What the device says about itself: a stable identifier, its model and its name. Each value is
/// worked out from the machine on first read; the desktop program and tests may set their own,
/// and a reset engine goes back to the machine's.
/// </summary>
public static class SystemInfo
{
    private static readonly object _gate = new();
    private static string? _deviceUniqueIdentifier;
    private static string? _deviceModel;
    private static string? _deviceName;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Stable across runs on this machine for this user, different on another machine (see <see cref="MachineIdentity"/>).</summary>
    public static string deviceUniqueIdentifier
    {
        get { lock (_gate) return _deviceUniqueIdentifier ??= MachineIdentity.Derive(); }
        set { lock (_gate) _deviceUniqueIdentifier = value; }
    }

    /// <summary>The hardware model: the firmware's product and vendor names where the system tells them, else the system's description.</summary>
    public static string deviceModel
    {
        get { lock (_gate) return _deviceModel ??= DetectModel(); }
        set { lock (_gate) _deviceModel = value; }
    }

    /// <summary>The name the user gave the machine.</summary>
    public static string deviceName
    {
        get { lock (_gate) return _deviceName ??= Environment.MachineName; }
        set { lock (_gate) _deviceName = value; }
    }

    private static void Reset()
    {
        lock (_gate)
        {
            _deviceUniqueIdentifier = null;
            _deviceModel = null;
            _deviceName = null;
        }
    }

    private static string DetectModel()
    {
        string product = ReadFirmwareText("product_name");
        string vendor = ReadFirmwareText("sys_vendor");
        if (product.Length > 0)
            return vendor.Length > 0 ? $"{product} ({vendor})" : product;
        return RuntimeInformation.OSDescription;
    }

    private static string ReadFirmwareText(string name)
    {
        try
        {
            string path = Path.Combine("/sys/devices/virtual/dmi/id", name);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }
}
