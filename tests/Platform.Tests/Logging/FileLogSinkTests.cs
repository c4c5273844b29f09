/*
 * Runs FileLogSink on a real folder and compares the two files it leaves, debug.log and error.log,
 * line by line. Most tests dispose the sink before reading, because closing it writes a repeat
 * count that is still open; one reads while it is open to see what has reached the file by then.
 * The last test sends its lines through the shared Log, to cover lines passed as characters and
 * their allocations.
 */
namespace Platform.Tests.Logging;

/// <summary>The log files: each run opens with its own line, lines stay as logged, and a line logged again and again is folded.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each gets an
    /// empty folder of its own, which Dispose deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-logs-").FullName;

    private string[] DebugLines() => File.ReadAllLines(Path.Combine(_folder, "debug.log"));

    private string[] ErrorLines() => File.ReadAllLines(Path.Combine(_folder, "error.log"));

    [Fact]
    public void Runs_follow_each_other_each_opened_by_its_line_in_both_files()
    {
        using (var first = new FileLogSink(_folder))
        {
            first.BeginRun("--- run 1 ---");
            first.Write(LogLevel.Debug, "started");
        }
        // Opens the same folder after the first sink has closed; the earlier run's lines must
        // still be there, so the files are appended to, not replaced.
        using (var second = new FileLogSink(_folder))
        {
            second.BeginRun("--- run 2 ---");
            second.Write(LogLevel.Debug, "started");
            second.Write(LogLevel.Error, "Connection refused");
        }

        Assert.Equal(["--- run 1 ---", "started", "--- run 2 ---", "started"], DebugLines());
        Assert.Equal(["--- run 1 ---", "--- run 2 ---", "Connection refused"], ErrorLines());
    }

    [Fact]
    public void A_line_logged_again_and_again_is_written_once_then_counted()
    {
        using (var sink = new FileLogSink(_folder))
        {
            // 41 equal lines make one written line and 40 repeats. The first "Timed out" closes
            // that count, which is why the count stands before it in the file.
            for (int i = 0; i < 41; i++)
                sink.Write(LogLevel.Error, "Connection refused");
            sink.Write(LogLevel.Error, "Timed out");
            sink.Write(LogLevel.Error, "Timed out");
            sink.Write(LogLevel.Debug, "once");
            sink.Write(LogLevel.Debug, "other");
            sink.Write(LogLevel.Debug, "once");
        } // the count still open when the run ends is written too

        Assert.Equal(["Connection refused", "... repeated 40 times", "Timed out", "... repeated once"], ErrorLines());
        Assert.Equal(["once", "other", "once"], DebugLines()); // only lines in a row fold
    }

    [Fact]
    public void A_long_run_of_one_line_is_counted_as_it_goes_so_a_crash_loses_little()
    {
        using var sink = new FileLogSink(_folder);
        // The loop writes FoldFlushCount + 6 lines: the first in full, the next FoldFlushCount as
        // one count, and 5 that are still pending. The sink is open while the file is read, so
        // those 5 are not in it.
        for (int i = 0; i <= FileLogSink.FoldFlushCount + 5; i++)
            sink.Write(LogLevel.Error, "Sequence not started on Gem: its object is inactive or destroyed.");

        Assert.Equal(["Sequence not started on Gem: its object is inactive or destroyed.", $"... repeated {FileLogSink.FoldFlushCount} times"], ErrorLines());
    }

    [Fact]
    public void Lines_written_as_characters_from_one_reused_buffer_fold_as_strings_do_and_make_no_string()
    {
        // Every line passes through this one array, so a sink that compared against the array
        // itself, and not its own copy, would take changed text for a repeat.
        var buffer = new char[400];
        var memory = new MemoryLogSink();
        using (var sink = new FileLogSink(_folder))
        {
            Log.AddSink(sink);
            Log.AddSink(memory);
            try
            {
                void Line(string text)
                {
                    text.CopyTo(buffer);
                    Log.Debug(buffer.AsSpan(0, text.Length));
                }
                string longLine = new('x', 300); // longer than the fold's first buffer
                Line("Auto-play: score 12");
                Line("Auto-play: score 12");
                Line("Auto-play: score 15");
                Line(longLine);
                Line(longLine);
                Line("Auto-play: score 15");
                // This sink keeps its lines as strings, which would show up in the allocation
                // count below.
                Log.RemoveSink(memory);

                "Auto-play: score 18".CopyTo(buffer);
                Log.Debug(buffer.AsSpan(0, 19)); // the file's first line of this text
                // Counts this thread's allocations alone, so work on other threads does not
                // disturb the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 50; i++)
                {
                    "Auto-play: score 2".CopyTo(buffer);
                    // Index 18 is the last of the 19 characters, so the lines run from "score 20"
                    // to "score 29" and round again. Neighbours differ, so all 50 are written
                    // without folding, and the last one, i = 49, ends in 9.
                    buffer[18] = (char)('0' + i % 10);
                    Log.Debug(buffer.AsSpan(0, 19));
                }
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            finally
            {
                // Log is shared by the whole process, so the sink has to leave it before the using
                // closes it. The memory sink is removed here too, in case something threw before
                // its removal above.
                Log.RemoveSink(sink);
                Log.RemoveSink(memory);
            }
        }

        string[] file = DebugLines();
        Assert.Equal(["Auto-play: score 12", "... repeated once", "Auto-play: score 15", new string('x', 300), "... repeated once", "Auto-play: score 15", "Auto-play: score 18"], file[..7]);
        Assert.Equal("Auto-play: score 29", file[^1]);
        Assert.Equal(["Auto-play: score 12", "Auto-play: score 12", "Auto-play: score 15", new string('x', 300), new string('x', 300), "Auto-play: score 15"], memory.DebugLines);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
