/*
 * Checks that a failing log sink costs the program a single warning on the error console and
 * nothing more. Failures come from a sink that throws on purpose and from log files that open well
 * but cannot be written; a last case covers a folder that cannot be created. The logging runs
 * inside ConsoleErrorOf, which collects the warning, while Logs shows that the remaining sink
 * still received the lines.
 */
using Platform.Testing;
using Platform.Tests.Support;

namespace Platform.Tests.Logging;

/// <summary>A log line never throws into the code that writes it, whatever its sinks meet.</summary>
public class LogSinkFaultTests : EngineTest
{
    private sealed class BrokenSink : ILogSink
    {
        public int calls;

        public void Write(LogLevel level, string line)
        {
            // Counted before the throw, so the number tells how often the sink was offered a line,
            // not how often it succeeded.
            calls++;
            throw new IOException("No space left on device");
        }
    }

    private static string ConsoleErrorOf(Action action)
    {
        TextWriter error = Console.Error;
        using var captured = new StringWriter();
        // Console.Error is shared by the process, so it is put back in the finally even when the
        // action throws.
        Console.SetError(captured);
        try
        {
            action();
        }
        finally
        {
            Console.SetError(error);
        }
        return captured.ToString();
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_sink_that_throws_is_dropped_with_one_warning_and_the_other_sinks_keep_every_line()
    {
        var broken = new BrokenSink();
        Log.AddSink(broken);

        string warning = ConsoleErrorOf(() =>
        {
            Log.Error("first");
            Log.Debug("second");
        });

        // Two lines were logged but one call arrived: the sink was dropped after its first
        // failure.
        Assert.Equal(1, broken.calls);
        Assert.Contains("No space left on device", Assert.Single(Lines(warning)));
        Assert.Equal(["first"], Logs.ErrorLines);
        Assert.Equal(["second"], Logs.DebugLines);
    }

    [SkippableTheory]
    [InlineData("a device that is always full")]
    [InlineData("a full scratch disk")]
    public void Log_files_on_a_full_disk_warn_once_and_never_throw(string where)
    {
        ScratchDisk? disk = null;
        string folder = Path.Combine(TempFolder, "logs");
        if (where == "a full scratch disk")
        {
            // A missing scratch disk skips the case on a developer's machine. On CI it is not
            // skipped and goes on to ScratchDisk.Full.
            Skip.If(ScratchDisk.unavailable is not null && !ScratchDisk.isCi, ScratchDisk.unavailable);
            disk = ScratchDisk.Full();
            folder = disk.Folder;
        }
        else
        {
            Skip.IfNot(File.Exists("/dev/full"), "this system has no /dev/full");
            Directory.CreateDirectory(folder);
            // /dev/full can be opened, but each write to it fails for lack of space, so the links
            // give log files that break after opening.
            File.CreateSymbolicLink(Path.Combine(folder, "debug.log"), "/dev/full");
            File.CreateSymbolicLink(Path.Combine(folder, "error.log"), "/dev/full");
        }
        // For the /dev/full case disk is null, which a using statement accepts and ignores.
        using (disk)
        {
            FileLogSink sink = FileLogSink.TryOpen(folder, out string? problem)!;
            Assert.Null(problem);
            Log.AddSink(sink);

            string warning = ConsoleErrorOf(() =>
            {
                for (int i = 0; i < 50; i++)
                    Log.Debug(new string('x', 1000));
                Log.Error("still logged");
                // Closed inside the capture, so a complaint raised while closing would count
                // against the single warning allowed.
                sink.Dispose();
            });

            Assert.True(sink.failed);
            Assert.Contains(folder, Assert.Single(Lines(warning)));
            Assert.Equal(["still logged"], Logs.ErrorLines);
        }
    }

    [Fact]
    public void Log_files_in_a_folder_that_cannot_be_made_give_no_sink_and_the_reason()
    {
        // A path below a regular file cannot become a folder, so opening fails without any need
        // for special permissions.
        string notAFolder = Path.Combine(TempFolder, "data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        FileLogSink? sink = FileLogSink.TryOpen(Path.Combine(notAFolder, "logs"), out string? problem);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
