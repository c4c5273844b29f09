namespace Match3.Tests.Ads.Support;

/// <summary>
/// The device's clocks as a test drives them: the wall clock and zone that the user sees and may
/// set at will, and the monotonic time that only passes. <see cref="Run"/> lets time pass (both
/// clocks and the engine's frames move on together); <see cref="SetWall"/> and <see cref="MoveWall"/>
/// are the user changing the clock, which lets no time pass.
/// </summary>
public sealed class DeviceClock
{
    private const float Frame = 1f / 60f;

    private DateTime _utc;
    private TimeSpan _elapsed = TimeSpan.FromHours(1);

    /// <summary>The device's clock at the local time <paramref name="local"/> of <paramref name="zone"/> (an hour that occurs twice is taken the second time).</summary>
    public DeviceClock(DateTime local, TimeZoneInfo zone)
        : this(zone, TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone))
    {
    }

    private DeviceClock(TimeZoneInfo zone, DateTime utc)
    {
        LocalClock.timeZone = zone;
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        LocalClock.utcSource = () => _utc;
        LocalClock.elapsedSource = () => _elapsed;
    }

    /// <summary>The device's clock at the instant <paramref name="utc"/>, shown in <paramref name="zone"/>.</summary>
    public static DeviceClock AtUtc(DateTime utc, TimeZoneInfo zone) => new(zone, utc);

    /// <summary>A zone of a fixed offset, without daylight-saving time.</summary>
    public static TimeZoneInfo FixedZone(int hoursEast) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hoursEast:+0;-0}", TimeSpan.FromHours(hoursEast), "Test", "Test");

    /// <summary>Central European time with its daylight-saving rules: summer time from 02:00 on the last Sunday of March to 03:00 on the last Sunday of October.</summary>
    public static TimeZoneInfo CentralEurope()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test CET", TimeSpan.FromHours(1), "Test CET", "CET", "CEST", [rule]);
    }

    public DateTime utc => _utc;

    /// <summary>Lets <paramref name="seconds"/> pass: the wall and monotonic clocks move on, and the engine runs that long in frames of 1/60 s.</summary>
    public void Run(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++)
        {
            _utc += TimeSpan.FromSeconds(Frame);
            _elapsed += TimeSpan.FromSeconds(Frame);
            Engine.Step(Frame);
        }
    }

    /// <summary>The user sets the device's clock to the local time <paramref name="local"/>; no time passes.</summary>
    public void SetWall(DateTime local) =>
        _utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalClock.timeZone);

    /// <summary>The user moves the device's clock by <paramref name="by"/>; no time passes.</summary>
    public void MoveWall(TimeSpan by) => _utc += by;
}
