/*
 * Drives the operator's page in a browser against a running server, and checks the refusals both
 * there and over plain HTTP. The main test posts reports first, then walks the page in one
 * session: range and zone, filter, device pages, export, live updates and the narrow layout. Its
 * steps depend on each other, since each starts from the filter, page and reports the one before
 * left. Waits look at the data-rows attributes and texts the page sets when it has drawn its data,
 * so an assertion does not read a table from before the last change.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Match3.ReportServer.Testing;
using Microsoft.Playwright;

namespace Match3.ReportServer.Tests.Operator;

/// <summary>The operator's page in a real headless chromium.</summary>
public class OperatorPageTests
{
    private static async Task<IBrowser> LaunchAsync(IPlaywright playwright)
    {
        string chromium = TestServices.RequireChromium();
        // Without its background traffic the browser contacts nothing but the test's server.
        var args = new List<string>
        {
            "--headless=new", "--disable-gpu", "--disable-dev-shm-usage", "--disable-quic", "--no-first-run",
            "--disable-background-networking", "--disable-component-update", "--disable-sync",
        };
        // Chromium's sandbox cannot start as root; a normal user keeps it.
        if (Environment.IsPrivilegedProcess)
            args.Add("--no-sandbox");
        // The executable path makes Playwright start the chromium found above and not a browser it
        // has downloaded itself.
        return await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = args });
    }

    /// <summary>
    /// The form the page's date inputs and its table of days both use; the invariant culture keeps
    /// the test machine's calendar out of it.
    /// </summary>
    private static string Day(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");

    /// <summary>Posts a report arriving now from a device whose clock says Tokyo time, the zone the page is viewed in:
    /// active devices count on the device's own day, so a UTC clock would put them on the day before from 15:00 UTC on.</summary>
    private static async Task PostAsync(HttpClient client, ReportServerHost server, string device, string ecpm, string network, string placement)
    {
        string deviceClock = TimeZoneInfo.ConvertTime(DateTimeOffset.UtcNow, Tokyo).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        JsonObject report = SampleReports.Report(device, deviceClock, ecpm, placement);
        report["appPlatform"] = network;
        using HttpResponseMessage response = await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [SkippableFact]
    public async Task The_operator_chooses_a_range_and_zone_filters_by_a_network_pages_devices_exports_and_sees_new_reports_arrive()
    {
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.OperatorPassword = "page-test-password";
            // The page sends many requests of its own while the test clicks through it, so the
            // limit is lifted out of the way.
            s.OperatorRequestBurst = 1000;
            s.OperatorRequestsPerSecond = 1000;
        });
        using HttpClient client = server.Client();
        // One entry per report, not per device: the export is compared with the whole list, the
        // device pages with its distinct values.
        var posted = new List<string> { "page-device-a", "page-device-a", "page-device-b" };
        // The placement holds markup on purpose: the page must show it as text, and the export
        // must write it unchanged.
        await PostAsync(client, server, "page-device-a", "4.00", "net-a", "<b>ad-1</b>");
        await PostAsync(client, server, "page-device-a", "3.00", "net-a", "ad-2");
        await PostAsync(client, server, "page-device-b", "2.50", "net-b", "ad-3");
        // Fifty more devices push both lists past their page size of 50, to 53 reports and 52
        // devices.
        for (int i = 0; i < 50; i++)
        {
            posted.Add($"bulk-{i:00}");
            await PostAsync(client, server, $"bulk-{i:00}", "1.00", "net-c", "ad-9");
        }
        // Taken in Tokyo, the zone the page is switched to, because the machine's own date can be
        // a day off.
        DateTime today = TimeZoneInfo.ConvertTime(DateTimeOffset.UtcNow, Tokyo).Date;

        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await LaunchAsync(playwright);
        await using IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            HttpCredentials = new HttpCredentials { Username = "operator", Password = "page-test-password" },
            ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
            AcceptDownloads = true,
        });
        IPage page = await context.NewPageAsync();
        var outsideRequests = new List<string>();
        // Subscribed before the first navigation, so that no request of the page is missed; the
        // list is checked at the very end.
        page.Request += (_, request) =>
        {
            if (!request.Url.StartsWith(server.url, StringComparison.Ordinal))
                outsideRequests.Add(request.Url);
        };
        IResponse? response = await page.GotoAsync(server.url + "/operator");
        Assert.Equal(200, response!.Status);
        // Waiting by selector: the page's own policy forbids the evaluated strings a wait for a function would use.
        await page.Locator("#days[data-rows='14']").WaitForAsync();

        await page.SelectOptionAsync("#zone", "Asia/Tokyo");
        // Six days back to today, both ends included, gives the seven rows waited for below.
        await page.FillAsync("#from", Day(today.AddDays(-6)));
        await page.FillAsync("#to", Day(today));
        await page.DispatchEventAsync("#to", "change");
        await page.Locator("#days[data-rows='7']").WaitForAsync();
        await page.Locator("#zone-note", new() { HasTextString = "Asia/Tokyo" }).WaitForAsync();

        // Latest day first: 53 impressions, revenue 0.0595, eCPM 59.5 / 53, 52 devices.
        string[] firstDay = (await page.Locator("#days tbody tr").First.InnerTextAsync()).Split('\t');
        // The sixth cell is impressions per device, 53 / 52 = 1.02, and the last is the skewed
        // count, 0 because the devices' clocks agree with the arrival.
        Assert.Equal([Day(today), "53", "0.06", "1.12", "52", "1.02", "0"], firstDay);
        Assert.Equal("7", await page.GetAttributeAsync("#chart-impressions", "data-points"));
        // The chart runs from the oldest day to the newest, the reverse of the table.
        Assert.Equal("0,0,0,0,0,0,53", await page.GetAttributeAsync("#chart-impressions", "data-values"));
        Assert.Equal(1, await page.Locator("#chart-impressions canvas").CountAsync());
        Assert.Equal(0, await page.Locator("#latest b").CountAsync()); // a device's value is text, not markup
        await ShotAsync(page, "console-1280x800.png");

        await page.Locator("#table-network tbody tr", new() { HasTextString = "net-b" }).ClickAsync();
        await page.Locator("#filter-text", new() { HasTextString = "Network = net-b" }).WaitForAsync();
        await page.Locator("#latest[data-rows='1']").WaitForAsync();
        // The filter leaves the single net-b report: its revenue of 0.0025 rounds to 0.00, while
        // its eCPM stays 2.50.
        Assert.StartsWith(Day(today) + "\t1\t0.00\t2.50", await page.Locator("#days tbody tr").First.InnerTextAsync());
        Assert.Contains("page-device-b", await page.InnerTextAsync("#latest"));
        await page.ClickAsync("#filter-clear");
        // The list stops at its 50 newest although 53 reports are stored. The filter must be gone
        // before the export, which is expected to hold them all.
        await page.Locator("#latest[data-rows='50']").WaitForAsync();

        // Devices, 50 a page: the second page holds the other two, none twice.
        await page.Locator("#devices[data-rows='50']").WaitForAsync();
        var devices = new List<string>(await page.Locator("#devices tbody tr td:first-child").AllInnerTextsAsync());
        await page.ClickAsync("#devices-next");
        await page.Locator("#devices[data-rows='2']").WaitForAsync();
        devices.AddRange(await page.Locator("#devices tbody tr td:first-child").AllInnerTextsAsync());
        Assert.Equal(posted.Distinct().Order(StringComparer.Ordinal), devices.Order(StringComparer.Ordinal));
        await page.ClickAsync("#devices-first");
        await page.Locator("#devices[data-rows='50']").WaitForAsync();

        // The reports' export holds each posted report once.
        IDownload download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("#latest-csv"));
        string csv = await File.ReadAllTextAsync(await download.PathAsync(), System.Text.Encoding.UTF8);
        string[] lines = csv.TrimStart('\uFEFF').Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("received (Asia/Tokyo),ecpm,status,deviceId,adId,userId,channel,sonChannel,appName,appPlatform,adType,phoneBrand,phoneType,ip,startTime", lines[0]);
        // Column 3 is the device id. A plain split on commas is enough because no posted value
        // contains one.
        Assert.Equal(posted.Order(StringComparer.Ordinal), lines.Skip(1).Select(l => l.Split(',')[3]).Order(StringComparer.Ordinal));
        Assert.Contains(lines, l => l.Contains(",4.00,success,page-device-a,<b>ad-1</b>,", StringComparison.Ordinal));

        // Live: a new report shows without a reload.
        await PostAsync(client, server, "page-device-z", "9.00", "net-a", "ad-1");
        await page.Locator("#latest tbody tr", new() { HasTextString = "page-device-z" }).WaitForAsync(new() { Timeout = 15_000 });
        // The impressions cell must read exactly 54, the 53 from before and the new one; the
        // anchors stop a longer number from matching.
        await page.Locator("#days tbody tr:first-child td:nth-child(2)", new() { HasTextRegex = new System.Text.RegularExpressions.Regex("^54$") }).WaitForAsync(new() { Timeout = 15_000 });

        await page.SetViewportSizeAsync(390, 844);
        await ShotAsync(page, "console-390x844.png");
        // The new device must also have reached the device list; the click waits for its row to
        // appear.
        await page.Locator("#devices tbody tr", new() { HasTextString = "page-device-z" }).ClickAsync();
        await page.Locator("#device-title", new() { HasTextString = "page-device-z" }).WaitForAsync();
        await page.Locator("#device-reports[data-rows='1']").WaitForAsync();
        await ShotAsync(page, "device-390x844.png");
        Assert.Empty(outsideRequests);
    }

    /// <summary>Keeps screenshots of the window where MATCH3_SCREENSHOTS names a folder: at the top, then scrolled to each part.</summary>
    private static async Task ShotAsync(IPage page, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("MATCH3_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name) });
        foreach (string part in new[] { "#days", "#breakdowns", "#devices", "#latest" })
        {
            // A part can be hidden, depending on the view that is open, and scrolling to a hidden
            // element would wait until it timed out.
            if (!await page.Locator(part).IsVisibleAsync())
                continue;
            await page.Locator(part).ScrollIntoViewIfNeededAsync();
            // The part's name without its # goes before the extension: "console-1280x800.png" and
            // "#days" give "console-1280x800-days.png".
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + part[1..] + ".png") });
        }
        await page.Locator("body").ScrollIntoViewIfNeededAsync();
    }

    [SkippableFact]
    public async Task With_a_wrong_password_the_page_is_refused()
    {
        await using ReportServerHost server = ReportServerHost.Start(s => s.OperatorPassword = "page-test-password");
        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await LaunchAsync(playwright);
        await using IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            HttpCredentials = new HttpCredentials { Username = "operator", Password = "a-guess" },
        });
        IPage page = await context.NewPageAsync();
        var answers = new List<(string url, int status)>();
        // Collects each answer the browser gets, including those for anything the page would load
        // by itself.
        page.Response += (_, response) => answers.Add((response.Url, response.Status));

        IResponse? refused = await page.GotoAsync(server.url + "/operator");

        Assert.Equal(401, refused!.Status);
        Assert.DoesNotContain("Ad reports", await page.ContentAsync());
        // Not just the page but whatever else the browser asked for must be refused.
        Assert.All(answers, answer => Assert.Equal(401, answer.status));
        // No API call was made, so no script of the console ran.
        Assert.DoesNotContain(answers, answer => answer.url.Contains("/api/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers no header at all, a wrong password, a wrong user with the right password, and the
    /// right password with one character more, which a comparison by prefix would let through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("operator:wrong")]
    [InlineData("someone:page-test-password")]
    [InlineData("operator:page-test-passwordx")]
    public async Task The_figures_are_refused_without_the_operators_credentials(string? credentials)
    {
        await using ReportServerHost server = ReportServerHost.Start(s => s.OperatorPassword = "page-test-password");
        using HttpClient client = server.Client();
        using var request = new HttpRequestMessage(HttpMethod.Get, "operator/api/overview");
        if (credentials is not null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(credentials)));

        using HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The challenge names the Basic scheme, which is what makes a browser ask for a user and
        // password.
        Assert.StartsWith("Basic", response.Headers.WwwAuthenticate.ToString());
    }
}
