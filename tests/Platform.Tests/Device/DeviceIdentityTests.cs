/*
 * Checks the identity that a program sees: the device values of SystemInfo, the hash and the kept
 * random id of MachineIdentity, and the app values of AppIdentity. Engine.Reset stands for a new
 * run: values set by a test must be gone after it, while the machine's own come back unchanged.
 * The tests of the kept id work in folders below TempFolder.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Device;

public class DeviceIdentityTests : EngineTest
{
    [Fact]
    public void The_identifier_is_the_same_on_every_run_of_this_machine()
    {
        string first = SystemInfo.deviceUniqueIdentifier;
        Engine.Reset(); // the next run

        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Theory]
    [InlineData("3d1219c7c4c5404aaa1f6d2a48adfda4", "alice", "3d1219c7c4c5404aaa1f6d2a48adfda5", "alice")]
    [InlineData("3d1219c7c4c5404aaa1f6d2a48adfda4", "alice", "3d1219c7c4c5404aaa1f6d2a48adfda4", "bob")]
    public void Another_machine_or_user_gets_another_identifier(string machine, string user, string otherMachine, string otherUser)
    {
        // Equal inputs must give equal hashes. The data rows change one thing at a time, either
        // the last digit of the machine id or only the user, and each change alone must give a
        // different hash.
        Assert.Equal(MachineIdentity.Hash(machine, user), MachineIdentity.Hash(machine, user));
        Assert.NotEqual(MachineIdentity.Hash(machine, user), MachineIdentity.Hash(otherMachine, otherUser));
        // The raw machine id must not be readable in the identifier made from it.
        Assert.DoesNotContain(machine, MachineIdentity.Hash(machine, user));
    }

    [Fact]
    public void Without_a_machine_id_a_random_one_is_kept_in_the_data_folder()
    {
        string folder = Path.Combine(TempFolder, "data");
        string otherFolder = Path.Combine(TempFolder, "other");

        // The test does not create the folder, so KeptRandomId has to do it before it can write
        // its file.
        string made = MachineIdentity.KeptRandomId(folder);

        Assert.Equal(made, MachineIdentity.KeptRandomId(folder));
        // The file holds exactly the returned text, with nothing added, and that is what later
        // calls return.
        Assert.Equal(made, File.ReadAllText(Path.Combine(folder, MachineIdentity.fallbackFileName)));
        Assert.NotEqual(made, MachineIdentity.KeptRandomId(otherFolder));
    }

    [Fact]
    public void A_damaged_kept_id_is_replaced_by_a_new_one_that_is_then_kept()
    {
        string folder = Path.Combine(TempFolder, "data");
        Directory.CreateDirectory(folder);
        // The content does not parse as a GUID, so it must be replaced; the second call below
        // shows that the new id was written and not just returned.
        File.WriteAllText(Path.Combine(folder, MachineIdentity.fallbackFileName), "not a guid");

        string made = MachineIdentity.KeptRandomId(folder);

        Assert.True(Guid.TryParse(made, out _));
        Assert.Equal(made, MachineIdentity.KeptRandomId(folder));
    }

    [Fact]
    public void Values_set_by_the_program_hold_until_the_engine_is_reset()
    {
        // Read before the value is overridden, to have the machine's own model to compare with
        // after the reset.
        string machineModel = SystemInfo.deviceModel;
        SystemInfo.deviceUniqueIdentifier = "set";
        SystemInfo.deviceModel = "model";
        SystemInfo.deviceName = "name";

        Assert.Equal(("set", "model", "name"), (SystemInfo.deviceUniqueIdentifier, SystemInfo.deviceModel, SystemInfo.deviceName));

        Engine.Reset();
        Assert.Equal(machineModel, SystemInfo.deviceModel);
        Assert.Equal(Environment.MachineName, SystemInfo.deviceName);
        Assert.NotEqual("", machineModel);
    }

    [Fact]
    public void The_app_presents_itself_as_the_android_game_until_told_otherwise()
    {
        Assert.Equal((RuntimePlatform.Android, "com.match3.desktop", "Match3"), (AppIdentity.platform, AppIdentity.identifier, AppIdentity.productName));

        AppIdentity.platform = AppIdentity.hostPlatform;
        AppIdentity.identifier = "com.example.other";
        // Holds because the tests run on a host other than Android.
        Assert.NotEqual(RuntimePlatform.Android, AppIdentity.platform);

        Engine.Reset();
        Assert.Equal((RuntimePlatform.Android, "com.match3.desktop"), (AppIdentity.platform, AppIdentity.identifier));
    }
}
