namespace Platform.Http;

/// <summary>
/// The limits of every HTTP exchange the engine and the game make. The one client
/// (<see cref="SharedHttpClient"/>) is built from them, and <see cref="WebRequest"/> applies the
/// per-exchange ones; nothing else sets a time-out or a size of its own.
/// </summary>
public static class HttpLimits
{
    /// <summary>Name lookup and TCP connection together: 3 s, plenty for a server that is there at all.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A whole exchange, from the name lookup to the last byte of the answer, at start: 5 s. The
    /// game's exchanges are a few hundred bytes; a server slower than this is treated as not there.
    /// </summary>
    public static readonly TimeSpan DefaultExchangeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The longest answer body read when a request asks for no smaller bound: 64 KiB.</summary>
    public const int DefaultMaxAnswerBytes = 64 * 1024;

    /// <summary>The longest status line and headers of an answer, in KiB (the client's unit).</summary>
    public const int MaxAnswerHeadersKiB = 16;

    private static readonly bool _resetRegistered = ProcessState.Register(() => exchangeTimeout = DefaultExchangeTimeout);

    /// <summary>How long a whole exchange may take when its request sets no time-out; <see cref="DefaultExchangeTimeout"/> unless set.</summary>
    public static TimeSpan exchangeTimeout { get; set; } = DefaultExchangeTimeout;
}
