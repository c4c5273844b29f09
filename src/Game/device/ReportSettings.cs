using System.Text.Json;

namespace Match3.Device;

/// <summary>
/// Where the ad report client sends its reports and the token it sends with them. Both are
/// operator settings, read once on first use: the environment variables
/// <see cref="ServerUrlVariable"/> and <see cref="AccessTokenVariable"/> win over the file
/// <see cref="FileName"/> beside the saved data, which wins over the defaults (the project's own
/// report server on this machine, with its development token). The token is never logged.
/// </summary>
public static class ReportSettings
{
    public const string ServerUrlVariable = "MATCH3_SERVER_URL";
    public const string AccessTokenVariable = "MATCH3_ACCESS_TOKEN";
    public const string FileName = "report-settings.json";

    /// <summary>The report server on this machine, as its one-command start listens.</summary>
    public const string defaultServerUrl = "http://127.0.0.1:8650";

    /// <summary>
    /// The report server's built-in development token. That server refuses to listen beyond
    /// this machine while it holds it, so the token only ever opens a local test server.
    /// </summary>
    public const string developmentAccessToken =
        "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9" + "." +
        "eyJzdWIiOiJtYXRjaDMtZGV2Iiwib25seSI6ImxvY2FsIn0" + "." +
        "ZGV2ZWxvcG1lbnQtb25seS1ub3QtYS1zZWNyZXQtMzI";

    private static readonly object _gate = new();
    private static string? _serverUrl;
    private static string? _accessToken;

    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Base address of the report server, without a trailing slash.</summary>
    public static string serverUrl
    {
        get { lock (_gate) { Load(); return _serverUrl!; } }
        set { lock (_gate) { Load(); _serverUrl = TrimSlash(value); } }
    }

    public static string accessToken
    {
        get { lock (_gate) { Load(); return _accessToken!; } }
        set { lock (_gate) { Load(); _accessToken = value ?? string.Empty; } }
    }

    /// <summary>Takes this server and token in place of the settings, without reading them (a harness that starts its own server).</summary>
    public static void Use(string url, string token)
    {
        lock (_gate)
        {
            _serverUrl = TrimSlash(url);
            _accessToken = token ?? string.Empty;
        }
    }

    /// <summary>Forgets what was read or set; the next use reads the settings again.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _serverUrl = null;
            _accessToken = null;
        }
    }

    private static void Load()
    {
        if (_serverUrl is not null)
            return;
        string url = defaultServerUrl;
        string token = developmentAccessToken;
        ReadFile(ref url, ref token);
        if (Environment.GetEnvironmentVariable(ServerUrlVariable) is { Length: > 0 } envUrl)
            url = envUrl;
        if (Environment.GetEnvironmentVariable(AccessTokenVariable) is { Length: > 0 } envToken)
            token = envToken;
        _serverUrl = TrimSlash(url);
        _accessToken = token;
    }

    private static void ReadFile(ref string url, ref string token)
    {
        string path = Path.Combine(DataPaths.DataFolder, FileName);
        if (!File.Exists(path))
            return;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.TryGetProperty("serverUrl", out JsonElement u) && u.ValueKind == JsonValueKind.String && u.GetString() is { Length: > 0 } fileUrl)
                url = fileUrl;
            if (document.RootElement.TryGetProperty("accessToken", out JsonElement t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } fileToken)
                token = fileToken;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only the path and the parser's complaint: the file holds the token.
            Log.Error($"Report settings in {path} are unreadable ({ex.GetType().Name}); using the defaults.");
        }
    }

    private static string TrimSlash(string? url) => (url ?? string.Empty).TrimEnd('/');
}
