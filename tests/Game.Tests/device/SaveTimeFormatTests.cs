/*
 * Pins SaveTime's conversions of durations, dates and byte order with fixed pairs of input and
 * output. They need neither a clock nor a store, so the class does without the DeviceTest base.
 */
namespace Match3.Tests.Device;

public class SaveTimeFormatTests
{
    /// <summary>
    /// Each part carries its own sign: -3725 s splits into -1 h, -2 min and -5 s. Hours do not wrap
    /// at a day, and int.MinValue shows that the sign is not simply flipped, which would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(90, "00:01:30")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-1, "00:00:-01")]
    [InlineData(-61, "00:-01:-01")]
    [InlineData(-3725, "-01:-02:-05")]
    [InlineData(int.MinValue, "-596523:-14:-08")]
    public void A_duration_shows_hours_minutes_and_seconds_with_two_digits_at_least(int seconds, string expected)
    {
        Assert.Equal(expected, SaveTime.TimeToString(seconds));
        // The span overload returns the number of characters written. The int.MinValue row needs
        // 15, so TimeTextMaxLength must not be below that.
        Span<char> written = stackalloc char[SaveTime.TimeTextMaxLength];
        Assert.Equal(expected, written[..SaveTime.TimeToString(seconds, written)].ToString());
    }

    [Theory]
    [InlineData(0L, "1970-01-01 00:00:00")]
    [InlineData(1704067200L, "2024-01-01 00:00:00")]
    [InlineData(-1L, "1969-12-31 23:59:59")]
    public void A_unix_time_shows_as_a_utc_date(long seconds, string expected)
    {
        Assert.Equal(expected, SaveTime.ConvertUnixTimeStampToString(seconds));
    }

    [Theory]
    [InlineData(0L, "0001-01-01 00:00:00")]
    [InlineData(638397090450000000L, "2024-01-01 12:30:45")]
    public void A_tick_count_shows_as_the_date_it_counts_to(long ticks, string expected)
    {
        Assert.Equal(expected, SaveTime.ConvertTimeStampToString(ticks));
    }

    /// <summary>
    /// The second row differs from the first only in its upper 32 bits, which must not affect the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0x12345678UL, 0x78563412U)]
    [InlineData(0xFFFFFFFF_12345678UL, 0x78563412U)]
    [InlineData(0x000000FFUL, 0xFF000000U)]
    public void Swapping_reverses_the_bytes_of_the_low_32_bits(ulong value, uint expected)
    {
        Assert.Equal(expected, SaveTime.SwapEndianness(value));
    }
}
