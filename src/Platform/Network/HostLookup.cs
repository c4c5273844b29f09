using System.Net;

namespace Platform.Network;

/// <summary>
/// DNS resolution with a time-out, so that a resolver that never answers cannot hold a blocking
/// caller (a frame of the game) for the system's own, much longer, wait.
/// </summary>
public static class HostLookup
{
    /// <summary>How long one lookup may take at start: 2 s, plenty for a resolver that answers at all.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    private static readonly bool _resetRegistered = ProcessState.Register(() => timeout = DefaultTimeout);

    /// <summary>How long one lookup may take; <see cref="DefaultTimeout"/> unless set.</summary>
    public static TimeSpan timeout { get; set; } = DefaultTimeout;

    /// <summary>The addresses of <paramref name="host"/>, in the resolver's order. Throws when the name does not resolve in time.</summary>
    public static IPAddress[] Resolve(string host) => ResolveAsync(host).GetAwaiter().GetResult();

    public static async Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IPAddress.TryParse(host, out IPAddress? literal))
            return [literal];

        TimeSpan limit = timeout;
        using var cancelLookup = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cancelLookup.CancelAfter(limit);
        try
        {
            // WaitAsync as well: not every resolver honours the cancellation.
            return await Dns.GetHostAddressesAsync(host, cancelLookup.Token).WaitAsync(limit, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is TimeoutException || (ex is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            throw new TimeoutException($"The name {host} did not resolve within {limit.TotalSeconds:0.#} s.", ex);
        }
    }
}
