/*
 * Tests what the panel shows after the date changes, and how counts and eCPM reach the preferences
 * file. The save tests hook the store's Writing event, which runs on whichever thread writes and
 * hands over the bytes, so what the handlers collect is kept under a lock. Background saves must
 * be waited for before the file or the collected states are judged.
 */
using System.Text.Json;
using Match3.Tests.Ads.Support;

namespace Match3.Tests.Ads;

/// <summary>
/// What the panel shows and what reaches the saved data: the server's statistics only for the day
/// and month they were fetched for, saves that never hold up the frame loop however large the
/// saved data, and a count whose day, month and eCPM reach the file together.
/// </summary>
public sealed class StatisticsAndSavesTests : ScriptedAdTest
{
    private const string Statistics = """{"success":true,"message":"","code":200,"result":{"deviceId":"d","todayVideo":5,"monthVideo":9,"monthTotal":12.3,"phoneType":"p"},"timestamp":0}""";

    /// <summary>
    /// The day's and the month's figures expire separately: on the next day only today's 5 gives
    /// way to the local 0, while in the next month all three do. No video is watched here, so the
    /// local counts are zero.
    /// </summary>
    [Theory]
    [InlineData("the next day", "今日视频：0", "本月视频：9", "本月总价：12.30")]
    [InlineData("the next month", "今日视频：0", "本月视频：0", "本月总价：0.00")]
    public void With_the_report_server_down_a_new_day_shows_the_local_counts_not_the_last_days(string when, string today, string month, string total)
    {
        Start(new DateTime(2024, 3, 5, 10, 0, 0));
        facade.netManager!.ProcessJSONResult(Statistics);
        Assert.Equal(("今日视频：5", "本月视频：9"), (Line("List/adCountText"), Line("List/adCountMonthText")));

        // The date moves before the panel reopens, so the reopened panel has to judge the old
        // statistics against the new day.
        clock.SetWall(when == "the next day" ? new DateTime(2024, 3, 6, 9, 0, 0) : new DateTime(2024, 4, 2, 9, 0, 0));
        ReopenPanel(); // its fetch fails: the tests' report address refuses
        clock.Run(1f);

        Assert.Equal((today, month, total), (Line("List/adCountText"), Line("List/adCountMonthText"), Line("List/ecpmTotalText")));
    }

    [Fact]
    public void Closing_a_panel_video_over_a_large_saved_data_leaves_the_writing_to_a_worker()
    {
        // 32 << 20 is 33,554,432 characters, stored before the start so that later saves carry
        // them too.
        Prefs.SetString("padding", new string('x', 32 << 20));
        Start(new DateTime(2024, 3, 5, 10, 0, 0));
        int frameThread = Environment.CurrentManagedThreadId;
        var writers = new List<int>();
        using var disk = new ManualResetEventSlim(); // a slow disk: a write waits until the test lets it go
        using var writing = new ManualResetEventSlim();
        Prefs.store.Writing += _ =>
        {
            lock (writers)
                writers.Add(Environment.CurrentManagedThreadId);
            writing.Set();
            // Only a worker is held up. If the frame thread wrote, waiting here would stall the
            // test, whereas now the assertion on the writers reports it.
            if (Environment.CurrentManagedThreadId != frameThread)
                disk.Wait(TimeSpan.FromSeconds(30));
        };

        WatchPanelVideo();
        clock.Run(0.1f);

        // The signal comes before the wait for the disk, so the writers are checked while the
        // write is still held open.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(30)), "the count was never saved");
        lock (writers)
            Assert.DoesNotContain(frameThread, writers);
        // The disk must be released first, or the wait for background saves would last until the
        // handler's 30 seconds run out.
        disk.Set();
        Prefs.WaitForBackgroundSaves();
        // A fresh store reads the file itself, so the count is proved on disk and not just in
        // memory.
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("PlayAdCount20240305"));
    }

    [Fact]
    public void Every_state_that_reaches_the_file_while_videos_are_counted_back_to_back_holds_the_months_count_as_the_sum_of_its_days()
    {
        var written = new List<string>();
        // Two videos with their waits use up the three minutes to midnight, so the days end with
        // two counts each.
        Start(new DateTime(2024, 3, 5, 23, 57, 0));
        Prefs.store.Writing += contents =>
        {
            string json = System.Text.Encoding.UTF8.GetString(contents);
            lock (written)
                written.Add(json);
        };

        for (int video = 0; video < 4; video++) // the third and the fourth on the next day
        {
            WatchPanelVideo();
            // Waiting past the longest cooldown lets the next video be played.
            clock.Run(SaveTime.longestCooldownSeconds + 1f);
        }
        Prefs.WaitForBackgroundSaves();

        Assert.Equal((2, 2, 4), (Prefs.GetInt("PlayAdCount20240305"), Prefs.GetInt("PlayAdCount20240306"), Prefs.GetInt("PlayAdCount202403")));
        lock (written)
        {
            Assert.NotEmpty(written);
            Assert.All(written, json =>
            {
                using JsonDocument file = JsonDocument.Parse(json);
                var ints = file.RootElement.GetProperty("int").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
                // The month's key also begins with this prefix; the length test (19 characters
                // against 17) keeps it out of the sum, which would otherwise double.
                int days = ints.Where(p => p.Key.Length == "PlayAdCount20240305".Length && p.Key.StartsWith("PlayAdCount202403", StringComparison.Ordinal)).Sum(p => p.Value);
                int month = ints.GetValueOrDefault("PlayAdCount202403");
                // A state written before the month's first eCPM has no such key and is read as
                // 0.00, which fits a count of 0.
                string ecpm = file.RootElement.GetProperty("string").TryGetProperty("MonthEcpmKey202403", out JsonElement e) ? e.GetString()! : "0.00";
                Assert.Equal(days, month);
                // Each video is worth 12.50, so a file with a month count of 3 must also hold
                // 37.50; one that caught the count without its eCPM would fail.
                Assert.Equal((12.5 * month).ToString("F2", System.Globalization.CultureInfo.InvariantCulture), ecpm);
            });
        }
    }
}
