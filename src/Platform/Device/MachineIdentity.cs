using System.Text;
using Microsoft.Win32;

namespace Platform.Device;

/// <summary>
/// Works out a device identifier that stays the same across runs on one machine and differs
/// between machines: the operating system's machine id (/etc/machine-id on Linux, the machine
/// GUID on Windows) together with the user name, hashed, so the raw machine id never leaves the
/// machine. Where the system has no machine id, a random GUID kept in the data folder stands in.
/// </summary>
internal static class MachineIdentity
{
    internal const string fallbackFileName = "device-id";

    private static readonly string[] _machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static string Derive() => Hash(ReadMachineId() ?? KeptRandomId(DataPaths.DataFolder), Environment.UserName);

    internal static string Hash(string machineId, string userName)
    {
        byte[] digest = Digest.Sha256(Encoding.UTF8.GetBytes(machineId + "\n" + userName));
        return Convert.ToHexStringLower(digest, 0, 16);
    }

    private static string? ReadMachineId()
    {
        if (OperatingSystem.IsWindows())
            return ReadWindowsMachineGuid();
        foreach (string file in _machineIdFiles)
        {
            try
            {
                string id = File.ReadAllText(file).Trim();
                if (id.Length > 0)
                    return id;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string? ReadWindowsMachineGuid()
    {
        try
        {
            using RegistryKey? key = Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
            return key?.GetValue("MachineGuid") as string;
        }
        catch (Exception ex) when (ex is System.Security.SecurityException or UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }

    /// <summary>The GUID kept in <paramref name="folder"/>, made and kept there on first use.</summary>
    internal static string KeptRandomId(string folder)
    {
        string path = Path.Combine(folder, fallbackFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out Guid kept))
                return kept.ToString("N");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        string made = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and renamed, so a crash never leaves half an identifier behind.
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, made);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The device identifier could not be kept, it changes with every run: " + ex.Message);
        }
        return made;
    }
}
