using Match3.Tests.Support;

namespace Match3.Tests.Device;

/// <summary>
/// Base of the device, network and time tests: a fresh engine, whose reset also brings the device's
/// clock, identity, network listing, Android stand-ins and the network settings back to their
/// defaults, and a device clock a test may stop and move.
/// </summary>
public abstract class DeviceTest : GameTest
{
    private DateTime _utcNow;

    /// <summary>Stops the device clock at <paramref name="utc"/> in a zone <paramref name="offset"/> from UTC.</summary>
    protected void FixClock(DateTime utc, TimeSpan offset)
    {
        _utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        LocalClock.timeZone = TimeZoneInfo.CreateCustomTimeZone("Test" + offset, offset, "Test", "Test");
        LocalClock.utcSource = () => _utcNow;
    }

    protected void MoveClock(TimeSpan by) => _utcNow += by;
}
