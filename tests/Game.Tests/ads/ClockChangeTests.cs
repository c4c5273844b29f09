using Match3.Tests.Ads.Support;

namespace Match3.Tests.Ads;

/// <summary>
/// The cooldown and the counts when the device's clock moves under them: set back or forward by
/// the user, a deadline stored far ahead, the autumn's daylight-saving change, midnight and the
/// first of a month. A cooldown never lasts longer than its 90 s, nor ends sooner, and each count
/// and eCPM goes under the day and month of its own moment.
/// </summary>
public sealed class ClockChangeTests : ScriptedAdTest
{
    private static readonly DateTime _morning = new(2024, 3, 5, 10, 0, 0);

    [Fact]
    public void The_clock_set_back_a_day_during_a_cooldown_neither_lengthens_it_nor_locks_the_player_out()
    {
        Start(_morning);
        WatchPanelVideo();
        clock.Run(10f);

        clock.MoveWall(TimeSpan.FromDays(-1));
        ReopenPanel();
        Assert.Matches("^00:01:1[89]$", status); // what is left of the 90 s, not a day and more

        clock.Run(81f);
        Assert.Equal("已加载", status);
        Assert.True(PressPlay(), "the press after the countdown was refused: " + status);
    }

    public static TheoryData<string> FarDeadlines => ["stored alone by an older game", "written while the clock said 2099"];

    [Theory]
    [MemberData(nameof(FarDeadlines))]
    public void A_stored_deadline_far_ahead_ends_one_cooldown_from_now(string how)
    {
        if (how == "stored alone by an older game")
        {
            Prefs.SetString(SaveTime.savedTimeKey, "20991231235959");
        }
        else
        {
            _ = new DeviceClock(new DateTime(2099, 6, 1, 12, 0, 0), ChinaTime);
            SaveTime.SaveTimes(90f);
            Restart();
        }

        Start(_morning);
        Assert.Matches("^00:01:(2[6-9]|30)$", status);

        clock.Run(91f);
        Assert.Equal("已加载", status);
        Assert.True(PressPlay(), "the press after the countdown was refused: " + status);
    }

    [Fact]
    public void A_press_95_s_after_a_video_across_the_autumn_clock_change_plays_and_so_does_one_after_a_restart()
    {
        TimeZoneInfo europe = DeviceClock.CentralEurope();
        // 02:58:56.5 summer time; at 03:00 summer time the clocks go back to 02:00.
        Start(DeviceClock.AtUtc(new DateTime(2024, 10, 27, 0, 58, 56, 500, DateTimeKind.Utc), europe));
        WatchPanelVideo(); // at 02:59:00 summer time

        clock.Run(95f); // 02:00:35 winter time
        Assert.Equal(TimeSpan.FromHours(1), europe.GetUtcOffset(clock.utc));
        Assert.True(SaveTime.LoadTime() < 0f, "the cooldown still runs: " + SaveTime.LoadTime());

        Restart();
        Assert.True(SaveTime.LoadTime() < 0f, "after a restart the cooldown still runs: " + SaveTime.LoadTime());
        Assert.True(PressPlay(), "the press was refused: " + status);
    }

    [Fact]
    public void The_clock_moved_an_hour_forward_during_a_cooldown_does_not_end_it()
    {
        Start(_morning);
        WatchPanelVideo();
        clock.Run(10f);

        clock.MoveWall(TimeSpan.FromHours(1));

        Assert.False(PressPlay(), "a video played 10 s into the cooldown");
        Assert.Equal("看太快了，等会再看吧", status);
        clock.Run(81f);
        Assert.True(PressPlay(), "the press after the cooldown was refused: " + status);
    }

    [Fact]
    public void After_the_hundredth_video_of_a_day_midnight_opens_the_next_day_at_once()
    {
        Prefs.SetInt("PlayAdCount20240305", 99);
        Start(new DateTime(2024, 3, 5, 23, 58, 0));
        WatchPanelVideo();
        Assert.Contains("观看广告超出今日上限", Logs.DebugLines); // its cooldown's countdown was refused

        clock.Run(125f); // 00:00:08 the next day, the panel shown all along

        Assert.Equal("今日视频：0", Line("List/adCountText"));
        Assert.Equal("已加载", status);
        Assert.True(PressPlay(), "the press after midnight was refused: " + status);
        WatchToTheEnd();
        Assert.Equal((100, 1), (Prefs.GetInt("PlayAdCount20240305"), Prefs.GetInt("PlayAdCount20240306")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_extra_time_video_just_after_the_month_changed_adds_its_ecpm_to_the_new_month(bool framesRunAcrossMidnight)
    {
        Prefs.SetString("MonthEcpmKey202403", "40.00");
        Start(new DateTime(2024, 3, 31, 23, 59, 50));
        bool? rewarded = null;
        accounting.PlayReliveVideoAd(r => rewarded = r);

        if (framesRunAcrossMidnight)
            clock.Run(15f);
        else
            clock.MoveWall(TimeSpan.FromSeconds(15)); // the close comes in the very frame the month changed
        WatchToTheEnd();

        Assert.True(rewarded);
        Assert.Equal(("40.00", "12.50"), (Prefs.GetString("MonthEcpmKey202403"), Prefs.GetString("MonthEcpmKey202404")));
        Assert.Equal(12.5, accounting.monthEcpm);
    }
}
