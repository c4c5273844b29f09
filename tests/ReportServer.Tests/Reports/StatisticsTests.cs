/*
 * Checks the figures the server gives for one device: videos today, videos this month and the
 * month's total. Each test starts one or more servers over a Backend, posts sample reports over
 * HTTP and reads the statistics route back. Figures then reduces each JSON answer to one tuple, so
 * a single assertion covers all three numbers. The day and month test moves a TestClock by hand,
 * while the other two send the current UTC time as the device's time.
 */
using System.Text.Json;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Reports;

public class StatisticsTests
{
    private static readonly TimeSpan _eightHoursEast = TimeSpan.FromHours(8);

    /// <summary>A device eight hours east of UTC reports at these local times, each sent as the server's clock says.</summary>
    private static async Task ReportAtAsync(ReportServerHost server, TestClock clock, HttpClient client, string deviceId, string local, string ecpm)
    {
        // The parsed time has no kind, so the line below may take off eight hours and label the
        // result as UTC. Local "2024-02-01 00:00:00" becomes 16:00 UTC on 31 January.
        DateTime deviceTime = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        clock.utcNow = new DateTimeOffset(deviceTime - _eightHoursEast, TimeSpan.Zero);
        using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report(deviceId, local, ecpm).ToJsonString(), server.accessToken);
        response.EnsureSuccessStatusCode();
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Videos_count_by_the_devices_own_day_and_month_across_both_boundaries(string backend)
    {
        using var database = new Backend(backend);
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        // The server reads this same clock object, so the reports are awaited one by one: sent
        // together, they would overwrite each other's arrival time.
        await using ReportServerHost server = database.StartServer(s => s.Clock = clock);
        using HttpClient client = server.Client();
        // In UTC all of these fall on 31 January: only the device's calendar splits them.
        await ReportAtAsync(server, clock, client, "east", "2024-01-31 23:59:59", "5.00");
        await ReportAtAsync(server, clock, client, "east", "2024-02-01 00:00:00", "1.25");
        await ReportAtAsync(server, clock, client, "east", "2024-02-01 07:30:00", "2.50");
        // A second device on the same day: its 9.00 must not show up in the figures of "east".
        await ReportAtAsync(server, clock, client, "other", "2024-02-01 07:40:00", "9.00");

        // The clock still stands at the last report, 07:40 on 1 February for the device, though
        // 23:40 on 31 January in UTC.
        JsonElement february1 = await SampleReports.StatisticsAsync(client, "east", server.accessToken);
        clock.utcNow = new DateTimeOffset(2024, 2, 1, 16, 30, 0, TimeSpan.Zero); // 00:30 on 2 February for the device
        JsonElement february2 = await SampleReports.StatisticsAsync(client, "east", server.accessToken);
        clock.utcNow = new DateTimeOffset(2024, 2, 29, 16, 30, 0, TimeSpan.Zero); // 00:30 on 1 March for the device
        JsonElement march1 = await SampleReports.StatisticsAsync(client, "east", server.accessToken);

        // The total is 1.25 + 2.50 = 3.75; the 5.00 was sent one second before midnight and
        // belongs to January. A day later only today's count drops to 0, and in March all three
        // figures do.
        Assert.Equal((2f, 2f, 3.75f), Figures(february1));
        Assert.Equal((0f, 2f, 3.75f), Figures(february2));
        Assert.Equal((0f, 0f, 0f), Figures(march1));
        Assert.Equal("east", february1.GetProperty("deviceId").GetString());
        Assert.Equal("phone-of-east", february1.GetProperty("phoneType").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_device_without_reports_and_a_report_without_ecpm_count_nothing_towards_the_total(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        string now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        await SampleReports.PostAsync(client, SampleReports.Report("utc-device", now, ecpm: "").ToJsonString(), server.accessToken);

        JsonElement unknown = await SampleReports.StatisticsAsync(client, "never-seen", server.accessToken);
        JsonElement noEcpm = await SampleReports.StatisticsAsync(client, "utc-device", server.accessToken);

        Assert.Equal((0f, 0f, 0f), Figures(unknown));
        Assert.Equal("", unknown.GetProperty("phoneType").GetString());
        // The report still counts as one video today and this month; its empty eCPM adds 0 to the
        // total.
        Assert.Equal((1f, 1f, 0f), Figures(noEcpm));
    }

    [SkippableFact]
    public async Task Two_servers_over_one_postgres_database_agree_on_a_devices_statistics()
    {
        using var database = new Backend(Backend.Postgres);
        await using ReportServerHost first = database.StartServer();
        await using ReportServerHost second = database.StartServer();
        using HttpClient one = first.Client();
        using HttpClient two = second.Client();
        string now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

        // Even numbers go to the first server and odd ones to the second, 20 each, so each server
        // must count reports it never received itself: 40 videos and 40 × 1.50 = 60. The ad ids
        // differ to keep the reports distinct.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            SampleReports.PostAsync(i % 2 == 0 ? one : two, SampleReports.Report("shared", now, "1.50", "ad-" + i).ToJsonString(), first.accessToken)));
        JsonElement fromFirst = await SampleReports.StatisticsAsync(one, "shared", first.accessToken);
        JsonElement fromSecond = await SampleReports.StatisticsAsync(two, "shared", second.accessToken);

        Assert.Equal((40f, 40f, 60f), Figures(fromFirst));
        Assert.Equal(fromFirst.GetRawText(), fromSecond.GetRawText());
    }

    /// <summary>
    /// Comparing floats exactly works here because the expected sums, such as 3.75 and 60, have
    /// exact binary forms.
    /// </summary>
    private static (float today, float month, float total) Figures(JsonElement result) =>
        (result.GetProperty("todayVideo").GetSingle(), result.GetProperty("monthVideo").GetSingle(), result.GetProperty("monthTotal").GetSingle());
}
