using System.Net;
using System.Net.NetworkInformation;

namespace Match3.Tests.Device;

public class DeviceToolTests : DeviceTest
{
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

        Assert.Equal("imeiaidpidguidTrueoaid", tool.GetUnifiedUserID("imei", "aid", "pid", "guid", true, "oaid"));
        Assert.Equal("False", tool.GetUnifiedUserID("", "", "", "", false, ""));
    }

    [Theory]
    [InlineData("203.0.113.7\n", "203.0.113.7")]
    [InlineData("203.0.113.7\r\n", "203.0.113.7")]
    [InlineData("\r\n203.0.\r113.7\n\n", "203.0.113.7")]
    [InlineData(" 203.0.113.7 ", " 203.0.113.7 ")]
    public void The_public_address_is_the_echo_body_without_line_breaks(string body, string expected)
    {
        using var echo = new EchoHttpServer { body = body };
        DeviceTool.extranetIpUrl = echo.url;

        Assert.Equal(expected, DeviceTool.GetExtranetIp());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_http_error_gives_an_empty_public_address(int status)
    {
        using var echo = new EchoHttpServer { status = status, body = "203.0.113.7\n" };
        DeviceTool.extranetIpUrl = echo.url;

        Assert.Equal("", DeviceTool.GetExtranetIp());
        Assert.Empty(Logs.DebugLines);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void An_echo_service_that_is_not_there_gives_an_empty_public_address()
    {
        DeviceTool.extranetIpUrl = $"http://127.0.0.1:{EchoHttpServer.FreePort()}/";

        Assert.Equal("", DeviceTool.GetExtranetIp());
    }

    [Fact]
    public void An_echo_service_that_never_answers_gives_an_empty_public_address_after_the_time_out()
    {
        using var echo = new EchoHttpServer { silent = true };
        DeviceTool.extranetIpUrl = echo.url;
        TextDownload.timeout = TimeSpan.FromMilliseconds(300);

        Assert.Equal("", DeviceTool.GetExtranetIp());
    }

    [Fact]
    public void A_malformed_echo_address_gives_an_empty_public_address()
    {
        DeviceTool.extranetIpUrl = "not a url";

        Assert.Equal("", DeviceTool.GetExtranetIp());
    }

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

        NetworkAdapters.supportsIPv6 = false;
        Assert.Null(DeviceTool.GetLocalIp(AddressType.IPv6));
    }

    [Fact]
    public void The_machine_has_a_local_ipv4_address_of_one_of_its_interfaces()
    {
        string? address = DeviceTool.GetLocalIp(AddressType.IPv4);

        Assert.NotNull(address);
        Assert.Contains(NetworkInterface.GetAllNetworkInterfaces(),
            adapter => adapter.GetIPProperties().UnicastAddresses.Any(unicast => unicast.Address.ToString() == address));
    }

    [Fact]
    public void The_mac_list_holds_the_interfaces_in_the_asked_state_with_or_without_names()
    {
        NetworkAdapters.source = () => _twoAdapters;

        Assert.Equal(["(lo)", "020000000001(eth0)"], DeviceTool.GetMACList());
        Assert.Equal(["020000000002"], DeviceTool.GetMACList(OperationalStatus.Down, isAppendName: false));
        Assert.Empty(DeviceTool.GetMACList(OperationalStatus.Testing));
    }

    [Fact]
    public void Without_interfaces_the_mac_list_is_empty_and_the_console_says_so()
    {
        NetworkAdapters.source = () => [];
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
