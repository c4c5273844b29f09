using Match3.Tests.Support;

namespace Match3.Tests.Device;

/// <summary>
/// Base of the device, network and time tests: on top of a fresh engine, the device's clock,
/// identity, network listing, Android stand-ins and the network settings go back to their
/// defaults after each test.
/// </summary>
public abstract class DeviceTest : GameTest
{
    private readonly string[] _servers = [.. SaveTime.ntpServers];
    private readonly TimeSpan _downloadTimeout = TextDownload.timeout;
    private readonly TimeSpan _lookupTimeout = HostLookup.timeout;
    private DateTime _utcNow;

    /// <summary>Stops the device clock at <paramref name="utc"/> in a zone <paramref name="offset"/> from UTC.</summary>
    protected void FixClock(DateTime utc, TimeSpan offset)
    {
        _utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        LocalClock.timeZone = TimeZoneInfo.CreateCustomTimeZone("Test" + offset, offset, "Test", "Test");
        LocalClock.utcSource = () => _utcNow;
    }

    protected void MoveClock(TimeSpan by) => _utcNow += by;

    public override void Dispose()
    {
        SaveTime.ntpServers = _servers;
        SaveTime.ntpPort = 123;
        SaveTime.poolTimeoutMilliseconds = 2000;
        DeviceTool.extranetIpUrl = null;
        TextDownload.timeout = _downloadTimeout;
        HostLookup.timeout = _lookupTimeout;
        LocalClock.Reset();
        SystemInfo.Reset();
        AppIdentity.Reset();
        NetworkAdapters.Reset();
        AndroidBridge.Reset();
        base.Dispose();
    }
}
