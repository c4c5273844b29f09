/*
 * Stops the server's build with an exception when its settings break a rule. Check tests for
 * missing secrets and non-positive limits in every configuration, then splits the listen string
 * and applies the stricter secret rules only if some address is not recognized as loopback. The
 * server binds to the result of the same Addresses method, so the addresses judged here are the
 * ones it is given to listen on. No state is kept, and the first broken rule ends the check, so an
 * operator sees one problem at a time.
 */
using System.Net;

namespace Match3.ReportServer.Settings;

/// <summary>
/// Refuses settings the server must not run with: no token or password at all, limits that are
/// not positive, and, on an address that other machines can reach, the built-in development
/// credentials or ones short enough to guess.
/// </summary>
public static class ListenGuard
{
    /// <summary>The shortest token or password the server accepts off loopback.</summary>
    public const int MinSecretLength = 16;

    /// <summary>Throws <see cref="InvalidOperationException"/> with the reason when the settings are unsafe.</summary>
    public static void Check(ServerSettings settings)
    {
        if (string.IsNullOrEmpty(settings.AccessToken))
            throw new InvalidOperationException("No access token is set (REPORT_ACCESSTOKEN).");
        if (string.IsNullOrEmpty(settings.OperatorPassword))
            throw new InvalidOperationException("No operator password is set (REPORT_OPERATORPASSWORD).");
        // Comes before the loopback return below, so the limits must hold on a development machine
        // too.
        CheckLimits(settings);
        string? open = Addresses(settings.Listen).FirstOrDefault(address => !IsLoopback(address));
        if (open is null)
            return;
        // The development token is longer than MinSecretLength, so the length test alone would let
        // it through. Either secret left at its built-in value is enough to refuse.
        if (settings.AccessToken == ServerSettings.DevelopmentAccessToken || settings.OperatorPassword == ServerSettings.DevelopmentOperatorPassword)
        {
            throw new InvalidOperationException(
                $"Refusing to listen on {open} with the built-in development token or operator password: " +
                "set REPORT_ACCESSTOKEN and REPORT_OPERATORPASSWORD first, or listen on 127.0.0.1.");
        }
        if (settings.AccessToken.Length < MinSecretLength)
            throw new InvalidOperationException($"Refusing to listen on {open} with an access token of {settings.AccessToken.Length} characters: off this machine it needs at least {MinSecretLength} (REPORT_ACCESSTOKEN).");
        if (settings.OperatorPassword.Length < MinSecretLength)
            throw new InvalidOperationException($"Refusing to listen on {open} with an operator password of {settings.OperatorPassword.Length} characters: off this machine it needs at least {MinSecretLength} (REPORT_OPERATORPASSWORD).");
    }

    public static IEnumerable<string> Addresses(string listen) =>
        listen.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// A whole-number limit is checked only if it is listed here, so a new setting needs its own
    /// entry. The values widen to long to fit one table.
    /// </summary>
    private static void CheckLimits(ServerSettings settings)
    {
        (string name, long value)[] limits =
        [
            (nameof(settings.MaxBodyBytes), settings.MaxBodyBytes),
            (nameof(settings.MaxValueLength), settings.MaxValueLength),
            (nameof(settings.MaxClockSkewHours), settings.MaxClockSkewHours),
            (nameof(settings.FigureValuesPerHour), settings.FigureValuesPerHour),
            (nameof(settings.MaxConnections), settings.MaxConnections),
            (nameof(settings.MaxConnectionsPerClient), settings.MaxConnectionsPerClient),
            (nameof(settings.IdleConnectionSeconds), settings.IdleConnectionSeconds),
            (nameof(settings.RequestHeadersSeconds), settings.RequestHeadersSeconds),
            (nameof(settings.RequestBodySeconds), settings.RequestBodySeconds),
            (nameof(settings.ClientRequestsPerSecond), settings.ClientRequestsPerSecond),
            (nameof(settings.ClientRequestBurst), settings.ClientRequestBurst),
            (nameof(settings.OperatorRequestsPerSecond), settings.OperatorRequestsPerSecond),
            (nameof(settings.OperatorRequestBurst), settings.OperatorRequestBurst),
            (nameof(settings.LoginFailuresBeforeLockout), settings.LoginFailuresBeforeLockout),
            (nameof(settings.LoginLockoutSeconds), settings.LoginLockoutSeconds),
            (nameof(settings.LoginLockoutMaxSeconds), settings.LoginLockoutMaxSeconds),
            (nameof(settings.LogLinesPerClient), settings.LogLinesPerClient),
            (nameof(settings.LogLinesPerWindow), settings.LogLinesPerWindow),
            (nameof(settings.LogWindowSeconds), settings.LogWindowSeconds),
        ];
        // The setting's name also yields its environment variable: a ClientRequestBurst of 0 is
        // reported with REPORT_CLIENTREQUESTBURST.
        foreach ((string name, long value) in limits)
        {
            if (value <= 0)
                throw new InvalidOperationException($"{name} is {value}; it must be a positive number (REPORT_{name.ToUpperInvariant()}).");
        }
        // MaxEcpm is a decimal and is tested apart from the table: cast to long, a valid 0.5 would
        // become 0 and be refused.
        if (settings.MaxEcpm <= 0)
            throw new InvalidOperationException($"MaxEcpm is {settings.MaxEcpm}; it must be a positive number (REPORT_MAXECPM).");
    }

    /// <summary>
    /// Doubt counts as reachable: an address that does not parse, or a host name not recognized as
    /// loopback, gives false and so brings in the stricter secret rules. Names are not looked up.
    /// </summary>
    private static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out Uri? uri))
            return false;
        if (uri.IsLoopback)
            return true;
        // Uri.Host keeps the brackets around an IPv6 literal, so they are trimmed to leave the
        // bare address for parsing.
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }
}
