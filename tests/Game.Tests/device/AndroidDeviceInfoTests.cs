/*
 * Checks how AndroidDeviceInfo.Init collects and logs device identifiers, with OaidLibraryValues
 * supplying the answers. The OAID query replies asynchronously, so a test sets its values, calls
 * Init, then waits for the answers before it looks at the last log line. The cases cover a full
 * set of values, a failed query, stable identifiers across runs and logging switched off.
 */
namespace Match3.Tests.Device;

public class AndroidDeviceInfoTests : DeviceTest
{
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void Init_asks_for_the_missing_values_logs_them_and_logs_the_asynchronous_oaid()
    {
        OaidLibraryValues.imei = "861234567890123";
        OaidLibraryValues.androidId = "9774d56d682e549c";
        OaidLibraryValues.pseudoId = "35b2b1c8d1a9f0e7";
        OaidLibraryValues.guid = "6f1c2c1e-6b0e-4f55-9d07-3f7e2c9d9a10";
        OaidLibraryValues.supportsOaid = true;
        OaidLibraryValues.oaid = "0f3e-oaid";

        AndroidDeviceInfo.Init();

        // The last expected line and the final oaid come from the query's answer, so comparing
        // before this wait would race with it.
        Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
        Assert.Equal(
        [
            "AndroidDeviceInfo IMEI: 861234567890123",
            "AndroidDeviceInfo Android ID: 9774d56d682e549c",
            "AndroidDeviceInfo Pseudo ID: 35b2b1c8d1a9f0e7",
            "AndroidDeviceInfo GUID: 6f1c2c1e-6b0e-4f55-9d07-3f7e2c9d9a10",
            "AndroidDeviceInfo 是否支持OAID/AAID: True",
            "AndroidDeviceInfo OAID/AAID: 0f3e-oaid",
            "AndroidDeviceInfo 获取OAID/AAID 0f3e-oaid",
        ], Logs.DebugLines);
        Assert.Equal("0f3e-oaid", AndroidDeviceInfo.oaid);
    }

    [Fact]
    public void Values_already_known_are_kept_and_a_failed_oaid_query_is_only_logged()
    {
        OaidLibraryValues.imei = "asked";
        OaidLibraryValues.supportsOaid = false;
        AndroidDeviceInfo.Start();
        // Set between Start and Init, so Init finds a value already present and must not replace
        // it with "asked".
        AndroidDeviceInfo.imei = "kept";

        AndroidDeviceInfo.Init();

        Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
        Assert.Equal("AndroidDeviceInfo IMEI: kept", Logs.DebugLines[0]);
        Assert.Equal("AndroidDeviceInfo 是否支持OAID/AAID: False", Logs.DebugLines[4]);
        Assert.Equal("AndroidDeviceInfo OAID/AAID: ", Logs.DebugLines[5]);
        Assert.Equal("AndroidDeviceInfo 获取OAID/AAID失败", Logs.DebugLines[^1]);
        // Six lines for the values plus one for the failed answer make seven, so [^1] above is
        // index 6.
        Assert.Equal(7, Logs.DebugLines.Count);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void On_the_desktop_the_identifiers_stay_the_same_across_runs()
    {
        AndroidDeviceInfo.Init();
        // Both values are copied before the reset, so the later comparison is between two runs and
        // not between a field and itself.
        string androidId = AndroidDeviceInfo.androidId;
        string guid = AndroidDeviceInfo.guid;
        Engine.Reset(); // the next run

        AndroidDeviceInfo.Init();

        Assert.Matches("^[0-9a-f]{16}$", androidId);
        Assert.True(Guid.TryParse(guid, out _));
        Assert.Equal(androidId, AndroidDeviceInfo.androidId);
        Assert.Equal(guid, AndroidDeviceInfo.guid);
        Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
    }

    [Fact]
    public void Without_debug_nothing_is_logged_but_the_answer_of_the_query()
    {
        AndroidDeviceInfo.Start();
        AndroidDeviceInfo.isDebug = false;

        AndroidDeviceInfo.Init();

        Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
        // The six value lines depend on isDebug; the line written by the query's answer does not.
        // No OAID support is set up here, so that answer is the failure.
        Assert.Equal(["AndroidDeviceInfo 获取OAID/AAID失败"], Logs.DebugLines);
    }
}
