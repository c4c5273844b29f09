using System.Net;

namespace Match3.ReportServer.Settings;

/// <summary>
/// Refuses settings the server must not run with: no token or password at all, or the built-in
/// development ones on an address that other machines can reach.
/// </summary>
public static class ListenGuard
{
    /// <summary>Throws <see cref="InvalidOperationException"/> with the reason when the settings are unsafe.</summary>
    public static void Check(ServerSettings settings)
    {
        if (string.IsNullOrEmpty(settings.AccessToken))
            throw new InvalidOperationException("No access token is set (REPORT_ACCESSTOKEN).");
        if (string.IsNullOrEmpty(settings.OperatorPassword))
            throw new InvalidOperationException("No operator password is set (REPORT_OPERATORPASSWORD).");
        bool builtIn = settings.AccessToken == ServerSettings.DevelopmentAccessToken
            || settings.OperatorPassword == ServerSettings.DevelopmentOperatorPassword;
        if (!builtIn)
            return;
        foreach (string address in Addresses(settings.Listen))
        {
            if (!IsLoopback(address))
                throw new InvalidOperationException(
                    $"Refusing to listen on {address} with the built-in development token or operator password: " +
                    "set REPORT_ACCESSTOKEN and REPORT_OPERATORPASSWORD first, or listen on 127.0.0.1.");
        }
    }

    public static IEnumerable<string> Addresses(string listen) =>
        listen.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out Uri? uri))
            return false;
        if (uri.IsLoopback)
            return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }
}
