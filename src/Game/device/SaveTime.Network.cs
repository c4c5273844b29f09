using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Match3.Device;

/// <summary>
/// Network time over SNTP: one exchange with one server (blocking or not), the server list tried
/// one after another or all at once, and the deadline measured against network time. Whatever
/// fails falls back to the device's local time.
/// </summary>
public static partial class SaveTime
{
    private const int MessageLength = 48;

    private const int TransmitTimestampOffset = 40;

    private const int StratumOffset = 1;

    private const int ReferenceIdOffset = 12;

    private const ulong EraTopBit = 0x80000000;

    private const string FailureLine = "获取网络时间失败: ";

    private const string NetworkTimeLine = "获取网络时间：";

    private const string SystemTimeLine = "获取系统时间：";

    private static readonly DateTime _ntpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The time servers at start, asked in this order: a country zone of the public NTP pool, six numbered
    /// servers of one cloud provider, the country zone again, a continent zone, an operating-system
    /// vendor's server and a second cloud provider's. Declared before the fields it fills, as initialisers run in order.
    /// </summary>
    public static IReadOnlyList<string> DefaultNtpServers { get; } =
    [
        "cn.pool.ntp.org",
        "ntp1.aliyun.com",
        "ntp2.aliyun.com",
        "ntp3.aliyun.com",
        "ntp4.aliyun.com",
        "ntp5.aliyun.com",
        "ntp6.aliyun.com",
        "cn.pool.ntp.org",
        "asia.pool.ntp.org",
        "time.windows.com",
        "time1.cloud.tencent.com",
    ];

    public const int DefaultNtpPort = 123;

    public const int DefaultPoolTimeoutMilliseconds = 2000;

    /// <summary>The time servers, asked in this order; a copy of <see cref="DefaultNtpServers"/> unless set.</summary>
    public static string[] ntpServers = [.. DefaultNtpServers];

    /// <summary>The servers' UDP port.</summary>
    public static int ntpPort = DefaultNtpPort;

    /// <summary>How long the pools wait for each server's reply.</summary>
    public static int poolTimeoutMilliseconds = DefaultPoolTimeoutMilliseconds;

    private static readonly bool _networkResetRegistered = ProcessState.Register(() =>
    {
        ntpServers = [.. DefaultNtpServers];
        ntpPort = DefaultNtpPort;
        poolTimeoutMilliseconds = DefaultPoolTimeoutMilliseconds;
    });

    /// <summary>As <see cref="SaveTimes"/>, counted from network time.</summary>
    public static void SaveNetTimes(float secondsToAdd) => StoreDeadline(GetNetworkTimePool(), secondsToAdd);

    /// <summary>As <see cref="LoadTime"/>, measured against network time (asked only when a deadline is stored).</summary>
    public static float LoadNetTime() => SecondsUntilDeadline(GetNetworkTimePool);

    /// <summary>One blocking SNTP exchange; the local now when it fails.</summary>
    public static DateTime GetNetworkTime(string ntpServer, int timeoutMilliseconds = 5000) =>
        TryGetNetworkTime(ntpServer, timeoutMilliseconds) ?? LocalClock.now;

    /// <summary>One SNTP exchange without blocking; the local now when it fails.</summary>
    public static async Task<DateTime> GetNetworkTimeAsync(string ntpServer, int timeoutMilliseconds = 5000) =>
        await TryGetNetworkTimeAsync(ntpServer, timeoutMilliseconds).ConfigureAwait(false) ?? LocalClock.now;

    /// <summary>The first server of the list that answers, asked one after another; the local now when none does.</summary>
    public static DateTime GetNetworkTimePool()
    {
        foreach (string server in ntpServers.ToArray())
        {
            if (TryGetNetworkTime(server, poolTimeoutMilliseconds) is DateTime answer)
                return Answered(answer);
        }
        return NoneAnswered();
    }

    /// <summary>Asks every server of the list at once; the first answer wins, the local now when none comes.</summary>
    public static async Task<DateTime> GetNetworkTimeAsyncPool()
    {
        int timeout = poolTimeoutMilliseconds;
        List<Task<DateTime?>> outstanding = [.. ntpServers.ToArray().Select(server => Task.Run(() => TryGetNetworkTimeAsync(server, timeout)))];
        while (outstanding.Count > 0)
        {
            Task<DateTime?> finished = await Task.WhenAny(outstanding).ConfigureAwait(false);
            outstanding.Remove(finished);
            if (await finished.ConfigureAwait(false) is DateTime answer)
                return Answered(answer);
        }
        return NoneAnswered();
    }

    /// <summary>Reverses the byte order of the low 32 bits of <paramref name="x"/>.</summary>
    public static uint SwapEndianness(ulong x) =>
        (uint)(((x & 0x000000ff) << 24) + ((x & 0x0000ff00) << 8) + ((x & 0x00ff0000) >> 8) + ((x & 0xff000000) >> 24));

    private static DateTime Answered(DateTime time)
    {
        Log.Debug(NetworkTimeLine + time);
        return time;
    }

    private static DateTime NoneAnswered()
    {
        DateTime now = LocalClock.now;
        Log.Debug(SystemTimeLine + now);
        return now;
    }

    private static DateTime? TryGetNetworkTime(string ntpServer, int timeoutMilliseconds)
    {
        try
        {
            byte[] message = Request();
            IPEndPoint server = ServerEndPoint(HostLookup.Resolve(ntpServer));
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = timeoutMilliseconds;
            socket.Connect(server);
            socket.Send(message);
            int received = socket.Receive(message);
            return TransmitTime(message, received);
        }
        catch (Exception ex)
        {
            Log.Debug(FailureLine + ex.Message);
            return null;
        }
    }

    private static async Task<DateTime?> TryGetNetworkTimeAsync(string ntpServer, int timeoutMilliseconds)
    {
        try
        {
            byte[] request = Request();
            IPEndPoint server = ServerEndPoint(await HostLookup.ResolveAsync(ntpServer).ConfigureAwait(false));
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            await socket.ConnectAsync(server).ConfigureAwait(false);
            await socket.SendAsync(request, SocketFlags.None).ConfigureAwait(false);
            byte[] reply = new byte[MessageLength];
            using var giveUp = new CancellationTokenSource(timeoutMilliseconds);
            int received;
            try
            {
                received = await socket.ReceiveAsync(reply, SocketFlags.None, giveUp.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (giveUp.IsCancellationRequested)
            {
                throw new TimeoutException($"No reply from {ntpServer} within {timeoutMilliseconds} ms.");
            }
            return TransmitTime(reply, received);
        }
        catch (Exception ex)
        {
            Log.Debug(FailureLine + ex.Message);
            return null;
        }
    }

    /// <summary>A client request: leap 0, version 3, mode 3, the rest zero.</summary>
    private static byte[] Request()
    {
        byte[] message = new byte[MessageLength];
        message[0] = 0x1B;
        return message;
    }

    private static IPEndPoint ServerEndPoint(IPAddress[] addresses)
    {
        if (addresses.Length == 0)
            throw new SocketException((int)SocketError.HostNotFound);
        IPAddress first = addresses[0];
        if (first.AddressFamily != AddressFamily.InterNetwork)
            throw new NotSupportedException($"The server's first address {first} is not an IPv4 address.");
        return new IPEndPoint(first, ntpPort);
    }

    /// <summary>
    /// The reply's transmit timestamp as local time. Counted as a failed exchange, since reading
    /// them would give a time that is plainly wrong: a reply too short to hold the timestamp, a
    /// refusal ("kiss-o'-death", stratum 0) and a timestamp of zero. The other fields go unread.
    /// </summary>
    private static DateTime TransmitTime(byte[] reply, int received)
    {
        if (received < MessageLength)
            throw new InvalidDataException($"The reply holds {received} bytes, fewer than the {MessageLength} of a time message.");
        if (reply[StratumOffset] == 0)
            throw new InvalidDataException($"The server refused to give the time (kiss code \"{KissCode(reply)}\").");
        ulong seconds = SwapEndianness(BinaryPrimitives.ReadUInt32LittleEndian(reply.AsSpan(TransmitTimestampOffset)));
        ulong fraction = SwapEndianness(BinaryPrimitives.ReadUInt32LittleEndian(reply.AsSpan(TransmitTimestampOffset + 4)));
        if (seconds == 0 && fraction == 0)
            throw new InvalidDataException("The reply's transmit timestamp is zero.");
        // The seconds wrap every 2^32 s (next in February 2036): a clear top bit means the era after the wrap.
        if ((seconds & EraTopBit) == 0)
            seconds += 1UL << 32;
        ulong milliseconds = seconds * 1000 + ((fraction * 1000) >> 32);
        return LocalClock.ToLocal(_ntpEpoch.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond));
    }

    /// <summary>The four letters a refusal carries where a reply has its reference id.</summary>
    private static string KissCode(byte[] reply) =>
        new([.. reply.AsSpan(ReferenceIdOffset, 4).ToArray().Select(b => b is >= 0x20 and < 0x7F ? (char)b : '?')]);
}
