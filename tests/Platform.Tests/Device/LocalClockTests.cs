/*
 * Checks that LocalClock derives local time from a replaceable UTC source and time zone, and that
 * Engine.Reset puts the machine's own back.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Device;

public class LocalClockTests : EngineTest
{
    [Fact]
    public void Local_time_is_the_clock_in_the_device_zone()
    {
        var utc = new DateTime(2024, 1, 1, 20, 30, 0, DateTimeKind.Utc);
        // A custom zone has no daylight saving and need not be installed. With it 20:30 becomes
        // 04:30 on the next day, so the date has to change too.
        LocalClock.timeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        LocalClock.utcSource = () => utc;

        Assert.Equal(new DateTime(2024, 1, 2, 4, 30, 0), LocalClock.now);
        Assert.Equal(utc, LocalClock.utcNow);
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), LocalClock.ToLocal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void After_a_reset_the_clock_is_the_machine_one()
    {
        LocalClock.utcSource = () => new DateTime(2000, 1, 1);
        Engine.Reset();

        Assert.Equal(TimeZoneInfo.Local, LocalClock.timeZone);
        // The minute on either side allows for the time between the readings; the replaced source,
        // fixed in 2000, would fall far outside.
        Assert.InRange(LocalClock.utcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }
}
