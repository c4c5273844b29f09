using Platform.Tests.Support;

namespace Platform.Tests.Storage;

public class KeyValueStoreTests : EngineTest
{
    private string StorePath => Path.Combine(TempFolder, "store", "prefs.json");

    [Fact]
    public void Values_survive_a_save_and_a_new_store_object_and_unsaved_changes_do_not()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("match3-highscore", 420);
        store.SetFloat("lastEcpmKey", 12.5f);
        store.SetString("channel", "渠道-7");
        store.Save();
        store.SetInt("match3-highscore", 999); // dropped: never saved

        var reread = new KeyValueStore(StorePath);

        Assert.Equal(420, reread.GetInt("match3-highscore"));
        Assert.Equal(12.5f, reread.GetFloat("lastEcpmKey"));
        Assert.Equal("渠道-7", reread.GetString("channel"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Reads_give_the_default_for_absent_keys_and_for_a_key_of_another_kind()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("k", "text");
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("d", store.GetString("absent", "d"));
        store.SetInt("k", 3); // another kind replaces the value
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(3, store.GetInt("k"));
        Assert.True(store.HasKey("k"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void A_damaged_file_is_reported_once_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{\"int\": {\"match3-highscore\": 12");

        var store = new KeyValueStore(StorePath);

        Assert.False(store.HasKey("match3-highscore"));
        Assert.Single(Logs.ErrorLines);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal("{\"int\": {\"match3-highscore\": 12", File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(StorePath));
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("fresh"));
    }

    [Fact]
    public void A_save_left_half_done_by_a_crash_does_not_touch_the_previous_contents()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("score", 5);
        store.Save();
        File.WriteAllText(StorePath + ".tmp", "{\"int\": {\"sco"); // what a crash mid-save leaves

        Assert.Equal(5, new KeyValueStore(StorePath).GetInt("score"));
        Assert.Empty(Logs.ErrorLines);
    }
}
