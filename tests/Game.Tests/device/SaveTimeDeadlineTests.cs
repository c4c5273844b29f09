/*
 * Checks the deadline that SaveTime keeps in Prefs: SaveTimes stores the local time a number of
 * seconds ahead, and LoadTime gives the seconds left until then, negative once it has passed. The
 * stored text has whole seconds only, so the time left can be up to a second shorter than asked
 * for. A fixed clock makes these remainders exact.
 */
namespace Match3.Tests.Device;

public class SaveTimeDeadlineTests : DeviceTest
{
    private static readonly TimeSpan _eightHoursEast = TimeSpan.FromHours(8);

    [Fact]
    public void A_deadline_is_stored_in_local_time_cut_to_the_second_and_counts_down_past_zero()
    {
        // 12:00:00.300 UTC is 20:00:00.300 local time. Sixty seconds on, cut to the second, gives
        // 20:01:00, which is 59.7 s away; 61 s later it lies 1.3 s in the past.
        FixClock(new DateTime(2024, 5, 1, 12, 0, 0, 300), _eightHoursEast);

        SaveTime.SaveTimes(60);

        Assert.Equal("20240501200100", Prefs.GetString("SavedTime"));
        Assert.Equal(["20240501200100"], Logs.DebugLines);
        Assert.Equal(59.7f, SaveTime.LoadTime(), 3);
        MoveClock(TimeSpan.FromSeconds(61));
        Assert.Equal(-1.3f, SaveTime.LoadTime(), 3);
    }

    [Fact]
    public void On_the_real_clock_a_fresh_one_minute_deadline_has_just_under_a_minute_left()
    {
        SaveTime.SaveTimes(60);

        float left = SaveTime.LoadTime();
        Assert.InRange(left, 59f, 60f);
    }

    [Fact]
    public void A_fraction_of_a_second_is_dropped_so_a_short_deadline_can_already_have_passed()
    {
        FixClock(new DateTime(2024, 5, 1, 12, 0, 0, 300), TimeSpan.Zero);

        // 12:00:00.300 plus 0.4 s is 12:00:00.700, stored as 12:00:00, so the deadline is 0.3 s
        // old at once.
        SaveTime.SaveTimes(0.4f);

        Assert.Equal("20240501120000", Prefs.GetString("SavedTime"));
        Assert.Equal(-0.3f, SaveTime.LoadTime(), 3);
    }

    [Fact]
    public void A_new_deadline_replaces_the_old_one()
    {
        FixClock(new DateTime(2024, 5, 1, 12, 0, 0), TimeSpan.Zero);
        SaveTime.SaveTimes(90);

        SaveTime.SaveTimes(58);

        Assert.Equal(58f, SaveTime.LoadTime(), 3);
    }

    [Fact]
    public void Without_a_deadline_there_is_no_time_left_and_nothing_is_logged()
    {
        Assert.Equal(0f, SaveTime.LoadTime());
        Prefs.SetString("SavedTime", "");
        Assert.Equal(0f, SaveTime.LoadTime());
        Assert.Empty(Logs.DebugLines);
        Assert.Empty(Logs.ErrorLines);
    }

    /// <summary>
    /// The rows are no date at all, a date with separators, month 13, a time without seconds, and
    /// full-width digits, which must not pass for ASCII ones.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("2024-05-01 12:00:00")]
    [InlineData("20241301120000")]
    [InlineData("202405011200")]
    [InlineData("２０２４０５０１１２００００")]
    public void A_stored_value_that_does_not_parse_gives_zero_and_one_error_line_and_stays(string stored)
    {
        Prefs.SetString("SavedTime", stored);

        Assert.Equal(0f, SaveTime.LoadTime());

        string line = Assert.Single(Logs.ErrorLines);
        Assert.EndsWith(stored, line);
        // A failed read leaves the stored value as it was.
        Assert.Equal(stored, Prefs.GetString("SavedTime"));
    }

    [Fact]
    public void The_deadline_survives_a_reopened_store_only_when_the_store_was_saved()
    {
        FixClock(new DateTime(2024, 5, 1, 12, 0, 0), TimeSpan.Zero);
        SaveTime.SaveTimes(90);
        // Reopening reads the store from its path again, so the deadline has to be saved before
        // that.
        Prefs.Save();

        Prefs.Open(StorePath);

        Assert.Equal(90f, SaveTime.LoadTime(), 3);
    }
}
