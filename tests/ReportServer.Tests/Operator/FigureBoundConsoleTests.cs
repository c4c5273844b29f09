/*
 * Posts five reports for four placements to a server that keeps two values per hour, then reads
 * the figures back as JSON. The placements beyond the limit must be merged into one row without
 * losing a report from the total.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Operator;

/// <summary>A server told to keep few values per hour: the console shows the rest as one "(other)" row, and its totals stay whole.</summary>
public class FigureBoundConsoleTests
{
    private const string Password = "bound-test-password";

    [Fact]
    public async Task Placements_past_the_setting_show_as_one_other_row_and_the_totals_count_every_report()
    {
        var arrival = new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero);
        using var database = new Backend(Backend.Sqlite);
        await using ReportServerHost server = database.StartServer(s =>
        {
            s.OperatorPassword = Password;
            // The clock stands still, so all five reports fall into the same hour and share its
            // limit of two values.
            s.Clock = new TestClock(arrival);
            s.FigureValuesPerHour = 2;
        });
        using HttpClient client = server.Client();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("operator:" + Password)));
        string startTime = arrival.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // The second ad-1 comes after the limit is reached: a value already kept must go on
        // counting under its own name.
        foreach (string placement in new[] { "ad-1", "ad-2", "ad-3", "ad-1", "ad-4" })
        {
            using HttpResponseMessage posted = await SampleReports.PostAsync(client, SampleReports.Report("device-1", startTime, "10.00", placement).ToJsonString(), server.accessToken);
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        using HttpResponseMessage answer = await client.GetAsync("operator/api/figures?from=2024-05-01&to=2024-05-01&zone=UTC");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using JsonDocument figures = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        JsonElement placements = figures.RootElement.GetProperty("breakdowns").EnumerateArray().Single(b => b.GetProperty("dimension").GetString() == "placement");
        string[] rows = [.. placements.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("value").GetString() + "=" + r.GetProperty("impressions").GetInt64()).Order(StringComparer.Ordinal)];
        // ad-1 and ad-2 took the two places; ad-3 and ad-4 went to "(other)" with one report each.
        // In ordinal order the bracket sorts before letters.
        Assert.Equal(["(other)=2", "ad-1=2", "ad-2=1"], rows);
        // The rows add up to the same number: 2 + 2 + 1 = 5.
        Assert.Equal(5, figures.RootElement.GetProperty("total").GetProperty("impressions").GetInt64());
    }
}
