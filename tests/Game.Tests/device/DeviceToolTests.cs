/*
 * Checks DeviceTool: user ids, device names, the public address, local addresses and the MAC list.
 * Inputs are replaced through static settings such as SystemInfo, NetworkAdapters.source and
 * DeviceTool.extranetIpUrl, which the base class's engine reset puts back. Public address tests
 * point the URL at an EchoHttpServer on loopback and go through LookUp, which steps frames until
 * the callback delivers. A few tests use the machine's own values and so check only their form or
 * origin.
 */
using System.Net;
using System.Net.NetworkInformation;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Device;

public class DeviceToolTests : DeviceTest
{
    /// <summary>
    /// The hash is taken over the UTF-8 bytes of the identifier; the row with Chinese characters
    /// would fail under an encoding that cannot hold them. An empty identifier still gives a full
    /// hash.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("设备-7", "F52E81A0380C90500AA410BC3164001F")]
    public void The_user_id_is_the_md5_of_the_device_identifier_in_upper_case_hex(string identifier, string expected)
    {
        SystemInfo.deviceUniqueIdentifier = identifier;

        Assert.Equal(expected, DeviceTool.GetUserId());
        Assert.Equal(identifier, DeviceTool.GetDeviceUniqueIdentifier());
        Assert.Equal(identifier, DeviceTool.UniqueIdentifier());
    }

    [Fact]
    public void The_machine_gives_a_user_id_of_32_hex_digits()
    {
        Assert.Matches("^[0-9A-F]{32}$", DeviceTool.GetUserId());
    }

    [Fact]
    public void Name_and_model_are_the_platform_values()
    {
        SystemInfo.deviceName = "desk-7";
        SystemInfo.deviceModel = "Board X (Maker)";

        Assert.Equal("desk-7", DeviceTool.GetDeviceName());
        Assert.Equal("Board X (Maker)", DeviceTool.GetDeviceModel());
    }

    [Fact]
    public void The_unified_id_joins_the_six_values_with_the_flag_as_a_word()
    {
        var tool = new DeviceTool();

        // The bool is joined as .NET writes it, "True" or "False" with a capital. With five empty
        // strings, only that word remains.
        Assert.Equal("imeiaidpidguidTrueoaid", tool.GetUnifiedUserID("imei", "aid", "pid", "guid", true, "oaid"));
        Assert.Equal("False", tool.GetUnifiedUserID("", "", "", "", false, ""));
    }

    /// <summary>Asks for the public address and steps frames until the answer is known.</summary>
    private static string LookUp()
    {
        // Null means the callback has not run yet. A failed lookup delivers an empty string, so it
        // still ends the stepping.
        string? address = null;
        DeviceTool.GetExtranetIp(known => address = known);
        Assert.Null(address); // known only in a later frame, never while the caller waits
        StepUntil(() => address is not null, "the address lookup ends");
        return address!;
    }

    [Theory]
    [InlineData("203.0.113.7\n", "203.0.113.7")]
    [InlineData("203.0.113.7\r\n", "203.0.113.7")]
    [InlineData("\r\n203.0.\r113.7\n\n", "203.0.113.7")]
    [InlineData("2001:db8::7\n", "2001:db8::7")]
    [InlineData("::ffff:203.0.113.7\n", "::ffff:203.0.113.7")]
    [InlineData(" 203.0.113.7 ", "")]
    [InlineData("203.0.113.7, 198.51.100.1\n", "")]
    [InlineData("<html><body>Your address</body></html>", "")]
    [InlineData("1\n", "")] // the parser's short form of 0.0.0.1
    [InlineData("0x7f.0.0.1\n", "")]
    [InlineData("010.0.0.1\n", "")] // octal to the parser
    [InlineData("fe80::1%eth0\n", "")]
    [InlineData("999.0.0.1\n", "")]
    public void The_public_address_is_the_echo_body_without_line_breaks_when_that_is_an_ip_address(string body, string expected)
    {
        using var echo = new EchoHttpServer { body = body };
        DeviceTool.extranetIpUrl = echo.url;

        Assert.Equal(expected, LookUp());
        Assert.Empty(Logs.DebugLines);
    }

    [Fact]
    public void An_echo_of_junk_longer_than_an_address_gives_an_empty_public_address()
    {
        using var echo = new EchoHttpServer { body = "203.0.113.7" + new string('x', 300) };
        DeviceTool.extranetIpUrl = echo.url;

        Assert.Equal("", LookUp());
    }

    [Theory]
    [InlineData(302)]
    [InlineData(404)]
    [InlineData(500)]
    public void An_http_error_or_a_redirect_gives_an_empty_public_address(int status)
    {
        // The body is a good address, so only the status can make the result empty.
        using var echo = new EchoHttpServer { status = status, body = "203.0.113.7\n" };
        DeviceTool.extranetIpUrl = echo.url;

        Assert.Equal("", LookUp());
        Assert.Empty(Logs.DebugLines);
        Assert.Empty(Logs.ErrorLines);
    }

    /// <summary>
    /// Labels stand in for URLs, because the ports are known only once the test runs.
    /// </summary>
    public static TheoryData<string> Unreachable => new() { "nothing listening", "never answers", "not an address" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_echo_service_that_cannot_be_reached_gives_an_empty_public_address(string echoService)
    {
        using var silent = new EchoHttpServer { silent = true };
        // Cuts the exchange short, so the server that never answers ends the lookup after about
        // 300 ms.
        HttpLimits.exchangeTimeout = TimeSpan.FromMilliseconds(300);
        DeviceTool.extranetIpUrl = echoService switch
        {
            "nothing listening" => $"http://127.0.0.1:{EchoHttpServer.FreePort()}/",
            "never answers" => silent.url,
            _ => "not a url",
        };

        Assert.Equal("", LookUp());
    }

    /// <summary>
    /// An empty mac text gives an address without bytes, as the loopback interface has.
    /// </summary>
    private static NetworkAdapter Adapter(string name, OperationalStatus status, string mac, params string[] addresses) =>
        new(name, status, PhysicalAddress.Parse(mac), [.. addresses.Select(IPAddress.Parse)]);

    private static readonly NetworkAdapter[] _twoAdapters =
    [
        Adapter("lo", OperationalStatus.Up, "", "127.0.0.1", "::1"),
        Adapter("eth0", OperationalStatus.Up, "02-00-00-00-00-01", "192.0.2.10", "fd00::10", "192.0.2.11", "fe80::1"),
        Adapter("wlan0", OperationalStatus.Down, "02-00-00-00-00-02"),
    ];

    [Theory]
    [InlineData(AddressType.IPv4, "192.0.2.11")]
    [InlineData(AddressType.IPv6, "fe80::1")]
    public void The_local_address_is_the_last_one_of_the_family_over_all_interfaces(AddressType type, string expected)
    {
        NetworkAdapters.source = () => _twoAdapters;

        Assert.Equal(expected, DeviceTool.GetLocalIp(type));
    }

    [Fact]
    public void Without_an_address_of_the_family_the_local_address_is_empty_and_without_ipv6_it_is_none()
    {
        NetworkAdapters.source = () => [Adapter("lo", OperationalStatus.Up, "", "::1")];
        Assert.Equal("", DeviceTool.GetLocalIp(AddressType.IPv4));

        // The adapter still lists ::1, so null comes from the missing IPv6 support alone. Empty
        // means that no address was found, null that the family is unavailable.
        NetworkAdapters.supportsIPv6 = false;
        Assert.Null(DeviceTool.GetLocalIp(AddressType.IPv6));
    }

    [Fact]
    public void The_machine_has_a_local_ipv4_address_of_one_of_its_interfaces()
    {
        string? address = DeviceTool.GetLocalIp(AddressType.IPv4);

        Assert.NotNull(address);
        // The address varies by machine, so it is compared with what the system itself lists.
        Assert.Contains(NetworkInterface.GetAllNetworkInterfaces(),
            adapter => adapter.GetIPProperties().UnicastAddresses.Any(unicast => unicast.Address.ToString() == address));
    }

    [Fact]
    public void The_mac_list_holds_the_interfaces_in_the_asked_state_with_or_without_names()
    {
        NetworkAdapters.source = () => _twoAdapters;

        // Without arguments the list takes interfaces that are up and appends names. The loopback
        // has no MAC digits, yet keeps its place as "(lo)".
        Assert.Equal(["(lo)", "020000000001(eth0)"], DeviceTool.GetMACList());
        Assert.Equal(["020000000002"], DeviceTool.GetMACList(OperationalStatus.Down, isAppendName: false));
        Assert.Empty(DeviceTool.GetMACList(OperationalStatus.Testing));
    }

    [Fact]
    public void Without_interfaces_the_mac_list_is_empty_and_the_console_says_so()
    {
        NetworkAdapters.source = () => [];
        // Console.Out is shared by the whole process, so the writer is saved here and put back in
        // the finally block even if the assertion fails.
        TextWriter console = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Empty(DeviceTool.GetMACList());
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.Equal("找不到可用的网卡！" + Environment.NewLine, captured.ToString());
        Assert.Empty(Logs.DebugLines);
    }
}
