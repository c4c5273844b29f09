/*
 * Checks how ReportSettings resolves its address and its token, each independently of the other,
 * using a temporary data folder. The constructor forgets what was loaded and aims the data folder
 * variable at that folder; the file and the variables must then be in place before a test reads
 * the settings. Environment variables belong to the whole process, so Dispose removes them to keep
 * them from reaching other tests.
 */
namespace Match3.Tests.Device;

/// <summary>Where the report client's address and token come from: environment over file over defaults.</summary>
public class ReportSettingsTests : DeviceTest
{
    private readonly string _dataFolder;

    public ReportSettingsTests()
    {
        ReportSettings.Reset(); // read as a new process reads them, not the test base's closed port
        _dataFolder = Path.Combine(TempFolder, "data");
        Directory.CreateDirectory(_dataFolder);
        Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, _dataFolder);
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, null);
        Environment.SetEnvironmentVariable(ReportSettings.ServerUrlVariable, null);
        Environment.SetEnvironmentVariable(ReportSettings.AccessTokenVariable, null);
        base.Dispose();
    }

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_dataFolder, ReportSettings.FileName), json);

    /// <summary>
    /// The second row shows that a trailing slash is cut from the address. The third mixes sources:
    /// the address comes from the file, the token from the environment. In the last row the token
    /// is the number 7, not a string, so the default stands in.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, ReportSettings.defaultServerUrl, ReportSettings.developmentAccessToken)]
    [InlineData("{\"serverUrl\":\"http://reports.invalid:80/\",\"accessToken\":\"file-token\"}", null, null, "http://reports.invalid:80", "file-token")]
    [InlineData("{\"serverUrl\":\"http://reports.invalid:80\"}", null, "env-token", "http://reports.invalid:80", "env-token")]
    [InlineData("{\"serverUrl\":\"http://reports.invalid:80\",\"accessToken\":\"file-token\"}", "http://127.0.0.2:9", "env-token", "http://127.0.0.2:9", "env-token")]
    [InlineData("{\"serverUrl\":\"\",\"accessToken\":7}", null, null, ReportSettings.defaultServerUrl, ReportSettings.developmentAccessToken)]
    public void The_environment_wins_over_the_file_which_wins_over_the_defaults(string? file, string? envUrl, string? envToken, string url, string token)
    {
        if (file is not null)
            WriteFile(file);
        // Setting a variable to null deletes it, so a row without a value tests a variable that is
        // absent.
        Environment.SetEnvironmentVariable(ReportSettings.ServerUrlVariable, envUrl);
        Environment.SetEnvironmentVariable(ReportSettings.AccessTokenVariable, envToken);

        Assert.Equal((url, token), (ReportSettings.serverUrl, ReportSettings.accessToken));
        // The address lookup is built on the resolved server address and must follow it whichever
        // source won.
        Assert.Equal(url + "/ip", DeviceTool.extranetIpUrl);
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_and_an_error_line_without_the_token()
    {
        // The closing brace is missing, so parsing fails although both values are legible. The
        // address must still be the default: a damaged file is not used in part.
        WriteFile("{\"serverUrl\":\"http://reports.invalid\",\"accessToken\":\"secret-token-123\"");

        Assert.Equal(ReportSettings.defaultServerUrl, ReportSettings.serverUrl);
        string line = Assert.Single(Logs.ErrorLines);
        Assert.Contains(ReportSettings.FileName, line);
        Assert.DoesNotContain("secret-token-123", line);
    }

    [Fact]
    public void The_development_token_has_the_shape_of_the_servers_tokens()
    {
        Assert.Matches("^[A-Za-z0-9_-]{36}\\.[A-Za-z0-9_-]{47}\\.[A-Za-z0-9_-]{43}$", ReportSettings.developmentAccessToken);
        // The client and the server each hold this constant; changing only one of them fails here.
        Assert.Equal(ReportServer.Settings.ServerSettings.DevelopmentAccessToken, ReportSettings.developmentAccessToken);
    }
}
