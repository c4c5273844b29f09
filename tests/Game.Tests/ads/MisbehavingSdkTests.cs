using Match3.Tests.Ads.Support;

namespace Match3.Tests.Ads;

/// <summary>
/// The advertising layer over an SDK that misbehaves: loads that never fill, closes delivered twice
/// or late, a reward after the close. The status line tells what really happens, and one shown
/// video gives at most one count, one report, one eCPM record and one reward.
/// </summary>
public sealed class MisbehavingSdkTests : ScriptedAdTest
{
    private static readonly DateTime _morning = new(2024, 3, 5, 10, 0, 0);

    [Fact]
    public void With_no_fill_at_all_the_status_says_the_load_failed_and_loads_are_tried_again_ever_more_slowly()
    {
        sdk.loadsFill = false;
        Start(_morning);
        Assert.InRange(sdk.loads, 1, 2); // the panel's start and the accounting's each ask once
        Assert.Equal("广告加载失败", status);

        // No status says a load runs once it has failed, and each new try waits twice as long as the last.
        var loadTimes = new List<int>();
        var statuses = new HashSet<string>();
        for (int second = 1; second <= 160; second++)
        {
            int before = sdk.loads;
            clock.Run(1f);
            statuses.Add(status);
            if (sdk.loads > before)
                loadTimes.Add(second);
        }
        Assert.Equal(["广告加载失败"], statuses);
        int[] waits = [.. loadTimes.Zip(loadTimes.Skip(1), (a, b) => b - a)];
        Assert.True(waits.Length >= 2, "loads were not tried again: " + string.Join(", ", loadTimes));
        Assert.All(waits.Zip(waits.Skip(1)), w => Assert.Equal(2 * w.First, w.Second));

        sdk.loadsFill = true;
        clock.Run(AdManager.LongestRetryWait + 1f);
        Assert.Equal("已加载", status);
    }

    public static TheoryData<string, string> DoubleCloses => new()
    {
        { "panel", "a second close at once" },
        { "panel", "a second close 30 s later" },
        { "extra time", "a second close at once" },
        { "extra time", "a second close 30 s later" },
    };

    [Theory]
    [MemberData(nameof(DoubleCloses))]
    public void A_close_delivered_twice_counts_reports_records_and_rewards_the_video_once(string video, string secondClose)
    {
        Start(_morning);
        var rewards = new List<bool>();
        if (video == "panel")
            Assert.True(PressPlay());
        else
            accounting.PlayReliveVideoAd(rewards.Add);

        WatchToTheEnd();
        if (secondClose == "a second close 30 s later")
            clock.Run(30f);
        sdk.video.Closed();
        clock.Run(1f);

        Assert.Equal(video == "panel" ? 1 : 0, Prefs.GetInt("PlayAdCount20240305"));
        Assert.Equal(video == "panel" ? [] : [true], rewards);
        Assert.Equal(1, reports);
        Assert.Equal("12.50", Prefs.GetString("MonthEcpmKey202403"));
        Assert.Contains(Logs.DebugLines, l => l.Contains("OnAdClosed again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("extra time")]
    public void A_reward_delivered_after_the_close_counts_the_video_once(string video)
    {
        Start(_morning);
        var rewards = new List<bool>();
        if (video == "panel")
            Assert.True(PressPlay());
        else
            accounting.PlayReliveVideoAd(rewards.Add);

        sdk.video.Ended();
        sdk.video.Closed();
        sdk.video.Rewarded();
        sdk.video.Rewarded(); // and once more, later still
        clock.Run(1f);

        Assert.Equal(video == "panel" ? 1 : 0, Prefs.GetInt("PlayAdCount20240305"));
        Assert.Equal(video == "panel" ? [] : [false, true], rewards);
        Assert.Equal(1, reports);
        Assert.Equal("12.50", Prefs.GetString("MonthEcpmKey202403"));
        if (video == "panel")
            Assert.InRange(SaveTime.LoadTime(), 88f, 90f); // counted, so its cooldown runs
        else
            Assert.Equal("已完成奖励", status);
    }
}
