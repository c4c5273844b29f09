/*
 * Checks the connection limits with real loopback sockets against a server started for each flood
 * test, and the helpers DescriptorLimit and ClientAddress by calling them directly. The flood
 * tests follow one path: OpenIdleAsync takes up the places, ClosedByServerAsync tells which
 * sockets the server dropped, and PostFromAsync shows who is still answered. WaitUntilAsync covers
 * the moments when the server frees places at its own pace.
 */
using System.Net;
using System.Net.Sockets;
using Match3.ReportServer.Protection;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Protection;

/// <summary>
/// Idle connections by the hundred, as a flood opens them, against a server whose connection
/// limits are lowered so the test stays quick: it keeps serving the others and never dies.
/// </summary>
public class ConnectionFloodTests
{
    private static readonly IPAddress _flooder = LoopbackClients.Address(1);

    /// <summary>
    /// Builds a client for this one post and disposes it afterwards, so the post does not lean on a
    /// connection kept by an earlier call.
    /// </summary>
    private static async Task<HttpStatusCode> PostFromAsync(ReportServerHost server, IPAddress from, string adId)
    {
        using HttpClient client = LoopbackClients.From(from, server.url);
        using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report("device-" + from, adId: adId).ToJsonString(), server.accessToken);
        return response.StatusCode;
    }

    /// <summary>
    /// Opens the sockets one after another and leaves their disposal to the caller. A null entry
    /// stays in the list, so its length is the count asked for.
    /// </summary>
    private static async Task<List<Socket?>> OpenIdleAsync(ReportServerHost server, IPAddress from, int count)
    {
        var sockets = new List<Socket?>();
        for (int i = 0; i < count; i++)
            sockets.Add(await LoopbackClients.IdleAsync(from, server.url));
        return sockets;
    }

    [Fact]
    public async Task One_client_holds_no_more_than_its_share_and_the_others_are_served_meanwhile()
    {
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.MaxConnectionsPerClient = 20;
            s.LogLinesPerClient = 3;
        });
        List<Socket?> flood = await OpenIdleAsync(server, _flooder, 200);
        try
        {
            // The checks run together: one after another, 200 waits of up to 500 ms could take 100
            // s.
            bool[] closed = await Task.WhenAll(flood.Select(s => LoopbackClients.ClosedByServerAsync(s, TimeSpan.FromMilliseconds(500))));

            // 200 opened less the 20 allowed leaves 180 closed.
            Assert.Equal(180, closed.Count(c => c));
            Assert.Equal(HttpStatusCode.OK, await PostFromAsync(server, LoopbackClients.Address(2), "while-flooded"));
            // The flooder's own next connection is one too many, however polite.
            await Assert.ThrowsAnyAsync<Exception>(() => PostFromAsync(server, _flooder, "one-too-many"));
            Assert.Equal(3, server.log.Containing("Closed a new connection from 127.0.0.1").Count);
        }
        finally
        {
            flood.ForEach(s => s?.Dispose());
        }
        // Once the flood lets go, the same address is a client like any other.
        Assert.True(await WaitUntilAsync(async () => await PostFromAsync(server, _flooder, "after") == HttpStatusCode.OK));
        Assert.Equal(2, (await server.store.LatestReportsAsync(10)).Count);
    }

    [Fact]
    public async Task Past_the_bound_of_all_connections_new_ones_are_closed_and_idle_ones_time_out()
    {
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.MaxConnections = 40;
            s.MaxConnectionsPerClient = 10;
            s.IdleConnectionSeconds = 3;
            s.LogLinesPerClient = 4;
        });
        // A client that is in before the flood keeps its connection and its answers.
        using HttpClient early = LoopbackClients.From(LoopbackClients.Address(200), server.url, maxConnections: 1);
        Assert.Equal(HttpStatusCode.OK, (await SampleReports.PostAsync(early, SampleReports.Report("early", adId: "before").ToJsonString(), server.accessToken)).StatusCode);
        var flood = new List<Socket?>();
        try
        {
            // Ten addresses with ten sockets each stay exactly at the limit per client, so only
            // the bound of 40 over all clients can close any.
            for (int address = 10; address < 20; address++)
                flood.AddRange(await OpenIdleAsync(server, LoopbackClients.Address(address), 10));

            bool[] closed = await Task.WhenAll(flood.Select(s => LoopbackClients.ClosedByServerAsync(s, TimeSpan.FromMilliseconds(500))));
            HttpStatusCode during = (await SampleReports.PostAsync(early, SampleReports.Report("early", adId: "during").ToJsonString(), server.accessToken)).StatusCode;

            // The early client holds one of the 40 places, which leaves 39 for the flood: of 100
            // sockets, 61 are closed.
            Assert.Equal(flood.Count - 39, closed.Count(c => c));
            Assert.Equal(HttpStatusCode.OK, during);
            // Kestrel says so per connection; the log keeps the first few.
            Assert.Equal(4, server.log.Containing("maximum number of concurrent connections").Count);
            // Idle connections hold their places only so long: then a newcomer gets in, the flood's sockets still open.
            Assert.True(await WaitUntilAsync(async () => await PostFromAsync(server, LoopbackClients.Address(201), "newcomer") == HttpStatusCode.OK));
            // Takes the first socket that survived the flood; the server must close it too, with 5
            // s allowed for an idle limit of 3 s.
            Assert.True(await LoopbackClients.ClosedByServerAsync(flood[Array.IndexOf(closed, false)], TimeSpan.FromSeconds(5)));
        }
        finally
        {
            flood.ForEach(s => s?.Dispose());
        }
        Assert.Equal(3, (await server.store.LatestReportsAsync(10)).Count);
    }

    [Fact]
    public void The_file_descriptor_limit_is_raised_to_the_hard_limit_and_bounds_the_connections()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The limits are read from /proc.");
        // Must run before the file is read, since the assertions below look at the limits it
        // leaves behind.
        long? raised = DescriptorLimit.Raise();

        string line = File.ReadLines("/proc/self/limits").Single(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        // After the name come the soft limit, the hard limit and the unit, so equal first and
        // second parts mean the soft limit has been raised all the way.
        string[] parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(parts[1] == "unlimited" ? long.MaxValue : long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), raised);
        Assert.Equal(parts[0], parts[1]);
        // A wanted number that fits is kept. From a limit of 2000, 512 are held back, giving 1488;
        // a limit of 100 still gives 64, and a null limit leaves the wanted number as it is.
        Assert.Equal(1000, DescriptorLimit.ConnectionsWithin(2000, 1000));
        Assert.Equal(1488, DescriptorLimit.ConnectionsWithin(2000, 10_000));
        Assert.Equal(64, DescriptorLimit.ConnectionsWithin(100, 10_000));
        Assert.Equal(10_000, DescriptorLimit.ConnectionsWithin(null, 10_000));
    }

    [Fact]
    public void A_client_is_its_ipv4_address_or_the_64_bits_an_ipv6_subscriber_holds()
    {
        Assert.Equal("192.0.2.7", ClientAddress.Of(IPAddress.Parse("192.0.2.7")));
        // An IPv4 address mapped into IPv6 counts as the IPv4 client, so both forms share one
        // identity.
        Assert.Equal("192.0.2.7", ClientAddress.Of(IPAddress.Parse("::ffff:192.0.2.7")));
        Assert.Equal("2001:db8:1:2::/64", ClientAddress.Of(IPAddress.Parse("2001:db8:1:2:aaaa:bbbb:cccc:dddd")));
        Assert.Equal(ClientAddress.KeyOf(IPAddress.Parse("2001:db8:1:2::1")), ClientAddress.KeyOf(IPAddress.Parse("2001:db8:1:2:ffff::9")));
        Assert.NotEqual(ClientAddress.KeyOf(IPAddress.Parse("2001:db8:1:2::1")), ClientAddress.KeyOf(IPAddress.Parse("2001:db8:1:3::1")));
        Assert.Equal("::1", ClientAddress.Of(IPAddress.IPv6Loopback));
    }

    /// <summary>
    /// Tries again every 100 ms for about 15 s. The connection errors caught below count as "not
    /// yet"; any other exception ends the test. The time is checked only between tries, so a slow
    /// last try can run past it.
    /// </summary>
    private static async Task<bool> WaitUntilAsync(Func<Task<bool>> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                if (await condition())
                    return true;
            }
            catch (Exception ex) when (ex is HttpRequestException or System.Net.Sockets.SocketException or IOException)
            {
            }
            await Task.Delay(100);
        }
        return false;
    }
}
