/*
 * Checks how ServerSettings is filled from the command line and the environment, and which
 * settings ListenGuard.Check refuses. Most tests build a settings object, pass it to the guard and
 * look only at the exception, without starting a server. Two go further: one shows that
 * ReportServerApp.BuildAsync refuses an open address before it creates a database, the other that
 * a running server takes the configured token and not the built-in one.
 */
using Match3.ReportServer.Settings;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Settings;

public class ServerSettingsTests
{
    /// <summary>
    /// Both values are longer than 16 characters, so a refusal in the tests that use them comes
    /// from the other, built-in credential and not from the length rule.
    /// </summary>
    private const string OwnToken = "own-token-of-the-operator";
    private const string OwnPassword = "own-password-of-the-operator";

    /// <summary>
    /// Listen may hold several addresses parted by semicolons, and one open address among them is
    /// enough to refuse the whole list. Port 0, which asks the system for a free port, changes
    /// nothing about that.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8650", false, true)]
    [InlineData("http://localhost:8650", false, true)]
    [InlineData("http://[::1]:8650", false, true)]
    [InlineData("http://127.0.0.1:0;http://[::1]:0", false, true)]
    [InlineData("http://0.0.0.0:8650", false, false)]
    [InlineData("http://*:8650", false, false)]
    [InlineData("http://+:8650", false, false)]
    [InlineData("http://192.0.2.10:8650", false, false)]
    [InlineData("http://127.0.0.1:8650;http://0.0.0.0:8651", false, false)]
    [InlineData("http://0.0.0.0:8650", true, true)]
    [InlineData("http://192.0.2.10:8650", true, true)]
    public void The_built_in_credentials_only_listen_on_loopback(string listen, bool ownCredentials, bool allowed)
    {
        // Token and password keep their built-in defaults unless the case replaces both.
        var settings = new ServerSettings { Listen = listen };
        if (ownCredentials)
        {
            settings.AccessToken = OwnToken;
            settings.OperatorPassword = OwnPassword;
        }

        // Record.Exception returns null when nothing is thrown, so null here means that the guard
        // let the settings pass.
        Exception? refusal = Record.Exception(() => ListenGuard.Check(settings));

        Assert.Equal(allowed, refusal is null);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Either_built_in_credential_alone_still_keeps_the_server_on_loopback(bool ownToken, bool ownPassword)
    {
        // Each case replaces one credential and leaves the other at its default; on an open
        // address that one default must be enough for a refusal.
        var settings = new ServerSettings { Listen = "http://0.0.0.0:8650" };
        if (ownToken)
            settings.AccessToken = OwnToken;
        if (ownPassword)
            settings.OperatorPassword = OwnPassword;

        Assert.Throws<InvalidOperationException>(() => ListenGuard.Check(settings));
    }

    [Fact]
    public async Task The_server_itself_does_not_start_on_an_open_address_with_the_built_in_token()
    {
        string folder = Directory.CreateTempSubdirectory("match3-report-").FullName;
        // The password is the operator's own, so the refusal rests on the token alone.
        var settings = new ServerSettings { Listen = "http://0.0.0.0:0", DataFolder = folder, OperatorPassword = OwnPassword };

        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => ReportServerApp.BuildAsync(settings));

        Assert.Contains("0.0.0.0", refusal.Message);
        // The guard must run before the store is opened: a refused start leaves no database file
        // behind.
        Assert.False(File.Exists(Path.Combine(folder, "reports.db")));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("http://0.0.0.0:8650", 15, 16, "access token of 15 characters")]
    [InlineData("http://0.0.0.0:8650", 16, 15, "operator password of 15 characters")]
    [InlineData("http://192.0.2.10:8650", 1, 1, "access token of 1 characters")]
    [InlineData("http://0.0.0.0:8650", 16, 16, null)]
    [InlineData("http://127.0.0.1:8650", 1, 1, null)]
    [InlineData("http://[::1]:8650", 3, 3, null)]
    public void Off_loopback_a_token_or_password_shorter_than_16_characters_is_refused(string listen, int tokenLength, int passwordLength, string? refusal)
    {
        // Only the lengths matter, so the values are one repeated letter. 15 is the longest length
        // refused off loopback and 16 the shortest allowed, while on loopback even 1 passes. With
        // both too short, the message names the token.
        var settings = new ServerSettings { Listen = listen, AccessToken = new string('t', tokenLength), OperatorPassword = new string('p', passwordLength) };

        Exception? refused = Record.Exception(() => ListenGuard.Check(settings));

        if (refusal is null)
        {
            Assert.Null(refused);
            return;
        }
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains(refusal, refused.Message);
        Assert.Contains("at least 16", refused.Message);
    }

    [Theory]
    [InlineData(nameof(ServerSettings.MaxConnections))]
    [InlineData(nameof(ServerSettings.ClientRequestsPerSecond))]
    [InlineData(nameof(ServerSettings.LogWindowSeconds))]
    [InlineData(nameof(ServerSettings.MaxEcpm))]
    [InlineData(nameof(ServerSettings.FigureValuesPerHour))]
    public void A_limit_of_zero_is_refused_with_its_name(string setting)
    {
        // Goes through the command line as an operator would, for example "--MaxConnections=0".
        // The names come from nameof, so renaming a property also renames its argument and the
        // start of the expected message.
        ServerSettings settings = ServerSettings.From(["--" + setting + "=0"]);

        var refused = Assert.Throws<InvalidOperationException>(() => ListenGuard.Check(settings));

        Assert.StartsWith(setting + " is 0", refused.Message);
    }

    [Fact]
    public void The_limits_come_from_the_command_line_like_any_setting()
    {
        ServerSettings settings = ServerSettings.From(["--MaxConnections=123", "--MaxEcpm=2500.5", "--LoginLockoutSeconds=9"]);

        Assert.Equal((123, 2500.5m, 9), (settings.MaxConnections, settings.MaxEcpm, settings.LoginLockoutSeconds));
        // A limit that is not given keeps its default.
        Assert.Equal(256, settings.MaxConnectionsPerClient);
    }

    [Fact]
    public void An_empty_token_or_password_is_refused_anywhere()
    {
        // Listen stays at its default in both cases, so the refusal does not depend on an address
        // the test opened.
        Assert.Throws<InvalidOperationException>(() => ListenGuard.Check(new ServerSettings { AccessToken = "" }));
        Assert.Throws<InvalidOperationException>(() => ListenGuard.Check(new ServerSettings { OperatorPassword = "" }));
    }

    [Fact]
    public async Task The_operator_settings_come_from_the_environment_and_the_command_line_wins()
    {
        // Environment variables belong to the whole process, so the finally block removes them
        // again; setting one to null deletes it.
        Environment.SetEnvironmentVariable("REPORT_ACCESSTOKEN", "from-environment");
        Environment.SetEnvironmentVariable("REPORT_LISTEN", "http://127.0.0.1:9999");
        try
        {
            ServerSettings settings = ServerSettings.From(["--Listen=http://127.0.0.1:0", "--OperatorPassword=secret"]);

            Assert.Equal("from-environment", settings.AccessToken);
            Assert.Equal("secret", settings.OperatorPassword);
            // Listen was set in both places with different ports, so this shows that the command
            // line wins.
            Assert.Equal("http://127.0.0.1:0", settings.Listen);
            // Carries the values read above into a running server, to show that they decide who
            // gets in: the token from the environment gets 200, the built-in one 401.
            await using ReportServerHost server = ReportServerHost.Start(s =>
            {
                s.AccessToken = settings.AccessToken;
                s.OperatorPassword = settings.OperatorPassword;
            });
            using HttpClient client = server.Client();
            using HttpResponseMessage withOwnToken = await SampleReports.PostAsync(client, SampleReports.Report().ToJsonString(), "from-environment");
            using HttpResponseMessage withBuiltIn = await SampleReports.PostAsync(client, SampleReports.Report().ToJsonString(), ServerSettings.DevelopmentAccessToken);

            Assert.Equal(System.Net.HttpStatusCode.OK, withOwnToken.StatusCode);
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, withBuiltIn.StatusCode);
        }
        finally
        {
            Environment.SetEnvironmentVariable("REPORT_ACCESSTOKEN", null);
            Environment.SetEnvironmentVariable("REPORT_LISTEN", null);
        }
    }
}
