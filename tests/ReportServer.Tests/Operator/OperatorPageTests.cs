using System.Net;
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
        return await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = args });
    }

    [SkippableFact]
    public async Task Logged_in_the_operator_sees_the_posted_reports_and_a_drawn_chart()
    {
        await using ReportServerHost server = ReportServerHost.Start(s => s.OperatorPassword = "page-test-password");
        using HttpClient client = server.Client();
        DateTime now = DateTime.UtcNow;
        string today = now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        string yesterday = now.AddDays(-1).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        await SampleReports.PostAsync(client, SampleReports.Report("page-device-a", yesterday, "4.00", "<b>ad-1</b>").ToJsonString(), server.accessToken);
        await SampleReports.PostAsync(client, SampleReports.Report("page-device-a", today, "3.00", "ad-2").ToJsonString(), server.accessToken);
        await SampleReports.PostAsync(client, SampleReports.Report("page-device-b", today, "2.50", "ad-3").ToJsonString(), server.accessToken);
        // A clock far in the future: the report counts under its arrival day, as skewed.
        await SampleReports.PostAsync(client, SampleReports.Report("page-device-c", "9999-12-31 10:00:00", "1.00", "ad-4").ToJsonString(), server.accessToken);
        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await LaunchAsync(playwright);
        await using IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            HttpCredentials = new HttpCredentials { Username = "operator", Password = "page-test-password" },
        });
        IPage page = await context.NewPageAsync();
        var outsideRequests = new List<string>();
        page.Request += (_, request) =>
        {
            if (!request.Url.StartsWith(server.url, StringComparison.Ordinal))
                outsideRequests.Add(request.Url);
        };

        IResponse? response = await page.GotoAsync(server.url + "/operator");
        // Waiting by selector: the page's own policy forbids the evaluated strings a wait for a function would use.
        await page.Locator("#latest tbody tr").Nth(3).WaitForAsync();
        await page.Locator("#chart[data-bars]").WaitForAsync();

        Assert.Equal(200, response!.Status);
        Assert.Equal(4, await page.Locator("#latest tbody tr").CountAsync());
        string devices = await page.InnerTextAsync("#devices");
        Assert.Contains("page-device-a", devices);
        Assert.Contains("page-device-b", devices);
        string latest = await page.InnerTextAsync("#latest");
        Assert.Contains("<b>ad-1</b>", latest); // shown as text, not markup
        Assert.Equal(0, await page.Locator("#latest b").CountAsync());
        string[] days = (await page.InnerTextAsync("#days tbody")).Split('\n');
        Assert.Equal([$"{now:yyyy-MM-dd}\t3\t1", $"{now.AddDays(-1):yyyy-MM-dd}\t1\t0"], days);
        Assert.Equal("2", await page.GetAttributeAsync("#chart", "data-bars"));
        int barPixels = await page.EvaluateAsync<int>(@"() => {
            const c = document.getElementById('chart');
            const d = c.getContext('2d').getImageData(0, 0, c.width, c.height).data;
            let n = 0;
            for (let i = 0; i < d.length; i += 4) if (d[i] === 0x3a && d[i + 1] === 0x7b && d[i + 2] === 0xd5) n++;
            return n;
        }");
        Assert.True(barPixels > 500, $"The chart's bars cover {barPixels} pixels.");
        Assert.Empty(outsideRequests);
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
        page.Response += (_, response) => answers.Add((response.Url, response.Status));

        IResponse? refused = await page.GotoAsync(server.url + "/operator");

        Assert.Equal(401, refused!.Status);
        Assert.DoesNotContain("Ad reports", await page.ContentAsync());
        Assert.All(answers, answer => Assert.Equal(401, answer.status));
        Assert.DoesNotContain(answers, answer => answer.url.Contains("/api/", StringComparison.Ordinal));
    }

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
        Assert.StartsWith("Basic", response.Headers.WwwAuthenticate.ToString());
    }
}
