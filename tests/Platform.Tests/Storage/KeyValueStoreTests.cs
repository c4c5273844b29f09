/*
 * Checks the everyday contract of KeyValueStore: typed values, saving, recovery from a damaged or
 * half-written file, allocation and background saves. Setters change memory only, and a save call
 * puts the state on disk. To tell the two apart, tests construct a second store on the same path
 * and read from that. The background test steers the saving thread through the Writing event and
 * two semaphores.
 */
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
        // Text outside ASCII shows that writing and reading agree on the encoding.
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
        // A key has one value whatever its kind, so the text is gone and GetString falls back to
        // its default.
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
        // The closing braces are missing, so the text is not valid JSON although the number looks
        // whole.
        File.WriteAllText(StorePath, "{\"int\": {\"match3-highscore\": 12");

        var store = new KeyValueStore(StorePath);

        Assert.False(store.HasKey("match3-highscore"));
        Assert.Single(Logs.ErrorLines);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal("{\"int\": {\"match3-highscore\": 12", File.ReadAllText(store.SetAsidePath!));
        // The file was moved, not copied, which leaves the path free for the save below.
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
        // Leaves the real file whole beside a broken temporary one; the load must take the former
        // and not report the latter.
        File.WriteAllText(StorePath + ".tmp", "{\"int\": {\"sco"); // what a crash mid-save leaves

        Assert.Equal(5, new KeyValueStore(StorePath).GetInt("score"));
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void Setting_keys_it_holds_to_new_values_of_their_kind_allocates_nothing()
    {
        var store = new KeyValueStore(StorePath);
        // Made once beforehand, so that Frame creates no strings of its own that would be counted.
        string[] channels = ["渠道-7", "渠道-8"];
        void Frame(int i)
        {
            store.SetInt("match3-highscore", i);
            store.SetFloat("TodayVideo", i);
            // The lowest bit of i alternates between 0 and 1, so each frame really changes the
            // text.
            store.SetString("channel", channels[i & 1]);
        }

        Frame(0); // the keys are new once
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 200; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, store.GetInt("match3-highscore"));
    }

    [Fact]
    public void A_background_save_writes_the_state_it_was_asked_for_while_the_game_changes_keys_meanwhile()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("day", 1);
        store.SetInt("month", 1);
        // The first semaphore tells the test that a save has reached the handler; the second keeps
        // the saving thread there until the test lets it go.
        using var writing = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        var written = new List<string>();
        store.Writing += contents =>
        {
            // The handler runs on the saving thread, while the list belongs to the test.
            lock (written)
                written.Add(System.Text.Encoding.UTF8.GetString(contents));
            writing.Release();
            release.Wait();
        };

        store.SaveInBackground();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // While the first save is held on its way to the disk, a second is asked for, and then the game goes on.
        store.SetInt("day", 2);
        store.SetInt("month", 2);
        store.SaveInBackground();
        // Changes day but not month, so a save that read the keys late would give itself away as
        // (3, 2).
        store.SetInt("day", 3);
        // One permit for each of the two saves; with fewer, the wait on the next line would not
        // return.
        release.Release(2);
        store.WaitForBackgroundSaves();

        Assert.Equal([(1, 1), (2, 2)], written.Select(DayAndMonth));
        // The saves are written in the order asked for, so the later state is the one left in the
        // file.
        Assert.Equal((2, 2), DayAndMonth(File.ReadAllText(StorePath)));
        Assert.Equal(3, store.GetInt("day"));
    }

    /// <summary>
    /// Throws if the object or a key is missing, so an incomplete save fails the test too.
    /// </summary>
    private static (int day, int month) DayAndMonth(string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        var ints = document.RootElement.GetProperty("int");
        return (ints.GetProperty("day").GetInt32(), ints.GetProperty("month").GetInt32());
    }
}
