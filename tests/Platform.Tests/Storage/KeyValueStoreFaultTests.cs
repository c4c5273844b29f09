/*
 * Brings about real file system faults and checks what KeyValueStore does with its values, its
 * file and the log. A store reads its file in the constructor, so most tests prepare the path,
 * construct a store, act on it and then construct a second one to see what the disk really holds.
 * SetAsidePath shows that an unusable file was moved away, writeProblem that saving is blocked,
 * and the error lines how often the user was told. The full and read-only disk tests go through
 * RequireScratchDisk first, because they cannot run on every machine.
 */
using System.Diagnostics;
using System.Text;
using Platform.Testing;
using Platform.Tests.Support;

namespace Platform.Tests.Storage;

/// <summary>The store under the faults of a real disk: refused reads, odd files, failed writes, two writers.</summary>
public class KeyValueStoreFaultTests : EngineTest
{
    /// <summary>
    /// The "store" folder does not exist at first, so a test that saves without WriteFile also
    /// relies on the store creating it.
    /// </summary>
    private string StorePath => Path.Combine(TempFolder, "store", "prefs.json");

    /// <summary>
    /// Gives full paths of temporary and set-aside files. The folder must exist, or the enumeration
    /// throws.
    /// </summary>
    private string[] LeftoversBeside(string path) =>
        [.. Directory.EnumerateFiles(Path.GetDirectoryName(path)!).Where(f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".damaged-", StringComparison.Ordinal))];

    /// <summary>
    /// Writes behind the store's back, so a test can put in contents the store itself would not
    /// produce.
    /// </summary>
    private void WriteFile(string text, bool byteOrderMark = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, text, new UTF8Encoding(byteOrderMark));
    }

    /// <summary>
    /// JSON has no way to write these three values, so letting one in would spoil the whole save.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_the_file_cannot_hold_is_refused_and_the_key_keeps_its_value(float value)
    {
        var store = new KeyValueStore(StorePath);
        store.SetFloat("MonthTotal", 2.5f);

        store.SetFloat("MonthTotal", value);
        // One refusal hits a key with a value and the other a new key; each writes its own error
        // line, which makes the two counted below.
        store.SetFloat("TodayVideo", value);

        Assert.Equal(2.5f, store.GetFloat("MonthTotal"));
        Assert.False(store.HasKey("TodayVideo"));
        Assert.Equal(2, Logs.ErrorLines.Count);
        Assert.True(store.TrySave());
        Assert.Equal(2.5f, new KeyValueStore(StorePath).GetFloat("MonthTotal"));
    }

    [Fact]
    public void A_stored_number_beyond_float_range_reads_as_absent_and_the_store_still_saves()
    {
        // 1e39 is a valid JSON number but lies above the largest float, about 3.4e38. Only that
        // key may be lost, not its neighbours.
        WriteFile("""{"int": {"match3-highscore": 90}, "float": {"MonthTotal": 1e39, "lastEcpm": 1.5}}""");

        var store = new KeyValueStore(StorePath);

        Assert.False(store.HasKey("MonthTotal"));
        Assert.Equal(1.5f, store.GetFloat("lastEcpm"));
        Assert.Equal(90, store.GetInt("match3-highscore"));
        Assert.Contains("\"MonthTotal\"", Assert.Single(Logs.ErrorLines));
        // Save throws on failure, so this line alone proves that the unreadable number does not
        // block later saves.
        store.Save();
        Assert.Equal(90, new KeyValueStore(StorePath).GetInt("match3-highscore"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads()
    {
        WriteFile("""{"int": {"match3-highscore": 77}}""", byteOrderMark: true);

        var store = new KeyValueStore(StorePath);

        Assert.Equal(77, store.GetInt("match3-highscore"));
        Assert.Null(store.SetAsidePath);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void Two_damaged_files_set_aside_in_one_second_are_both_kept()
    {
        // Both files are set aside moments apart, so a name made only from the time in seconds
        // would be the same twice and one copy would be lost.
        WriteFile("first damage {");
        string first = new KeyValueStore(StorePath).SetAsidePath!;
        WriteFile("second damage {");
        string second = new KeyValueStore(StorePath).SetAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("first damage {", File.ReadAllText(first));
        Assert.Equal("second damage {", File.ReadAllText(second));
    }

    [Fact]
    public void A_file_whose_read_is_refused_stays_where_it_is_and_is_never_saved_over()
    {
        WriteFile("""{"int": {"match3-highscore": 500}}""");
        KeyValueStore store;
        // Another program holds the file exclusively: reads are refused while it does.
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new KeyValueStore(StorePath);

        // The lock is already released here. When TrySave fails below, it is therefore the store's
        // own refusal, since the disk would accept the write.
        Assert.False(store.HasKey("match3-highscore"));
        Assert.Null(store.SetAsidePath);
        Assert.Contains("stays as it is", Assert.Single(Logs.ErrorLines));
        // Had this been saved, the 500 that the store never managed to read would be replaced by
        // 3.
        store.SetInt("match3-highscore", 3);
        Assert.False(store.TrySave());
        Assert.Single(Logs.ErrorLines); // said once, at the read
        Assert.NotNull(store.writeProblem);
        Assert.Equal(500, new KeyValueStore(StorePath).GetInt("match3-highscore"));
        Assert.Empty(LeftoversBeside(StorePath));
    }

    [Fact]
    public async Task Two_stores_saving_to_one_file_at_once_all_succeed_and_the_file_holds_a_last_save()
    {
        const int Saves = 150;
        var a = new KeyValueStore(StorePath);
        var b = new KeyValueStore(StorePath);
        using var done = new CancellationTokenSource();
        var failures = new List<Exception>();
        // Uses Save, which throws, so that every failed write ends up in the list. An exception
        // stops that writer's loop.
        void Writer(KeyValueStore store, string name)
        {
            try
            {
                for (int n = 1; n <= Saves; n++)
                {
                    store.SetString("writer", name);
                    store.SetInt("n", n);
                    store.Save();
                }
            }
            catch (Exception ex)
            {
                // Both writers run on pool threads and share the list, which is not made for
                // concurrent adds.
                lock (failures)
                    failures.Add(ex);
            }
        }
        // Needs no lock: only the reader task changes it, and the test looks at it after awaiting
        // that task.
        int reads = 0;
        Task reader = Task.Run(() =>
        {
            // A third game starting meanwhile must read a whole file every time.
            while (!done.IsCancellationRequested)
            {
                var seen = new KeyValueStore(StorePath);
                // A half-written file would be set aside as damaged, so null here means the read
                // met a whole file or none. A failed assertion surfaces when the reader is
                // awaited.
                Assert.Null(seen.SetAsidePath);
                Assert.Null(seen.writeProblem);
                reads++;
            }
        });

        await Task.WhenAll(Task.Run(() => Writer(a, "a")), Task.Run(() => Writer(b, "b")));
        // The reader loops until cancelled, so it is told to stop only after both writers are
        // done, and awaited after that.
        await done.CancelAsync();
        await reader;

        Assert.Empty(failures);
        Assert.True(reads > 0);
        var last = new KeyValueStore(StorePath);
        // Both writers finish with n = 150, so n is known whoever saved last, while the name may
        // be either.
        Assert.Equal(Saves, last.GetInt("n"));
        Assert.Contains(last.GetString("writer"), new[] { "a", "b" });
        Assert.Empty(LeftoversBeside(StorePath));
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void Temporary_files_of_a_killed_writer_are_removed_at_the_next_start_and_a_running_writers_stay_unless_long_left()
    {
        WriteFile("""{"int": {"n": 1}}""");
        using Process running = Process.Start("sleep", "60"); // another game, saving now
        using Process killed = Process.Start("sleep", "60");
        killed.Kill();
        // Waits for the exit so that the process id no longer belongs to a live process when the
        // store looks.
        killed.WaitForExit();
        // The name carries the writer's process id after the file name, which is how the store can
        // tell whose leftover it is.
        string ofKilled = StorePath + $".{killed.Id}-0f3a.tmp";
        string ofRunning = StorePath + $".{running.Id}-77c1.tmp";
        string leftLongAgo = StorePath + $".{running.Id}-1b2e.tmp"; // its number taken by another program since
        foreach (string leftover in new[] { ofKilled, ofRunning, leftLongAgo })
            File.WriteAllText(leftover, "{\"int\"");
        // This file and ofRunning name the same live process; only the age of an hour sets them
        // apart.
        File.SetLastWriteTimeUtc(leftLongAgo, DateTime.UtcNow.AddHours(-1));

        try
        {
            Assert.Equal(1, new KeyValueStore(StorePath).GetInt("n"));

            Assert.Equal([ofRunning], LeftoversBeside(StorePath));
        }
        finally
        {
            // Disposing a Process object does not end the program, so without this the sleep would
            // outlive the test.
            running.Kill();
        }
    }

    [SkippableFact]
    public void A_named_pipe_in_place_of_the_file_is_set_aside_unopened_and_the_store_starts_empty_and_saves()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes live among files only on Unix");
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using (Process made = Process.Start("mkfifo", StorePath))
            made.WaitForExit();

        // Opening a pipe for reading blocks until a writer appears, so the constructor runs in a
        // task and the wait for it is limited to ten seconds.
        Task<KeyValueStore> opening = Task.Run(() => new KeyValueStore(StorePath));
        bool opened = opening.Wait(TimeSpan.FromSeconds(10));
        if (!opened)
        {
            // Let the reader go: a writer that opens and closes the pipe ends its wait.
            using (new FileStream(StorePath, FileMode.Open, FileAccess.Write))
            {
            }
            opening.Wait();
        }

        // Asserted only after the blocked reader was let go, so a failing run leaves no thread
        // hanging.
        Assert.True(opened, "opening the store waited on the pipe");
        KeyValueStore store = opening.Result;
        Assert.NotNull(store.SetAsidePath);
        Assert.Contains("not a regular file", Assert.Single(Logs.ErrorLines));
        Assert.False(File.Exists(StorePath));
        store.SetInt("match3-highscore", 7);
        Assert.True(store.TrySave());
        Assert.Equal(7, new KeyValueStore(StorePath).GetInt("match3-highscore"));
    }

    /// <summary>
    /// The texts serve as test names and as the switch: the test compares with the first and treats
    /// anything else as the second.
    /// </summary>
    public static TheoryData<string> UnwritablePlaces => ["folder named like the file", "file in place of the folder"];

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_save_that_cannot_be_written_says_so_once_and_throws_nothing(string place)
    {
        string path = StorePath;
        if (place == "folder named like the file")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // With a plain file as its parent, neither the folder nor anything in it can be
            // created.
            File.WriteAllText(Path.Combine(TempFolder, "not-a-folder"), "x");
            path = Path.Combine(TempFolder, "not-a-folder", "prefs.json");
        }
        var store = new KeyValueStore(path);
        store.SetInt("match3-highscore", 90);

        // Has to come before the saves: the problem is handed to the caller here, which is why the
        // failed saves after it add no log line.
        Assert.NotNull(store.CheckWritable());
        Assert.False(store.TrySave());
        Assert.False(store.TrySave());
        Assert.Empty(Logs.ErrorLines); // the check's caller reports what it found
        // ThrowsAny also accepts subclasses, since the two places may raise different kinds of
        // IOException.
        Assert.ThrowsAny<IOException>(store.Save);
    }

    [Fact]
    public void A_failed_save_writes_one_error_line_and_a_later_good_save_clears_it()
    {
        var store = new KeyValueStore(StorePath);
        // Made after the store was constructed, so loading saw no file and only saving meets the
        // obstacle.
        Directory.CreateDirectory(StorePath);
        store.SetInt("n", 1);

        Assert.False(store.TrySave());
        Assert.False(store.TrySave());
        Assert.Contains(StorePath, Assert.Single(Logs.ErrorLines));

        // This overload throws on a folder with contents, so the failed saves must have put
        // nothing inside.
        Directory.Delete(StorePath);
        Assert.True(store.TrySave());
        Assert.Null(store.writeProblem);
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("n"));
    }

    [SkippableFact]
    public void A_save_to_a_full_disk_keeps_the_previous_file_and_leaves_no_temporary_file()
    {
        RequireScratchDisk();
        using ScratchDisk disk = ScratchDisk.Full(folder => SaveBestOf40(folder));
        string path = Path.Combine(disk.Folder, "prefs.json");
        var store = new KeyValueStore(path);
        store.SetInt("match3-highscore", 90);
        // 65,536 characters make the new contents far larger than the file saved before, so the
        // write needs much more room than that one took.
        store.SetString("padding", new string('x', 64 * 1024));

        Assert.False(store.TrySave());

        Assert.Single(Logs.ErrorLines);
        // The old best is still 40, not 90, so the failed write never touched the file in place.
        Assert.Equal(40, new KeyValueStore(path).GetInt("match3-highscore"));
        Assert.Empty(LeftoversBeside(path));
    }

    [SkippableFact]
    public void A_read_only_disk_is_found_before_a_save_and_its_file_still_loads()
    {
        RequireScratchDisk();
        using ScratchDisk disk = ScratchDisk.ReadOnly(folder => SaveBestOf40(folder));
        string path = Path.Combine(disk.Folder, "prefs.json");

        var store = new KeyValueStore(path);

        Assert.Equal(40, store.GetInt("match3-highscore"));
        Assert.NotNull(store.CheckWritable());
        Assert.False(store.TrySave());
        Assert.Empty(Logs.ErrorLines);
        // Listing the whole folder shows that neither the check nor the save left a trial or
        // temporary file.
        Assert.Equal(["prefs.json"], Directory.EnumerateFileSystemEntries(disk.Folder).Select(Path.GetFileName));
    }

    /// <summary>What the disk held before it filled up or turned read-only: a saved best of 40.</summary>
    private static void SaveBestOf40(string folder)
    {
        var first = new KeyValueStore(Path.Combine(folder, "prefs.json"));
        first.SetInt("match3-highscore", 40);
        // Save and not TrySave, so a failed preparation stops the test here and not later as a
        // missing 40.
        first.Save();
    }

    /// <summary>
    /// A null reason means the disk is available. Otherwise a CI run fails, so these tests cannot
    /// go missing there unnoticed, and any other machine skips. Skipping works by an exception, so
    /// callers must be marked SkippableFact.
    /// </summary>
    private static void RequireScratchDisk()
    {
        string? why = ScratchDisk.unavailable;
        if (why is not null && ScratchDisk.isCi)
            Assert.Fail($"The disk fault tests must run on CI, but {why}.");
        Skip.If(why is not null, why);
    }
}
