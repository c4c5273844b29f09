using System.Diagnostics;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// A PulseAudio sound server of the test's own, with one null sink, reached through a runtime
/// folder of its own: a program started with <see cref="runtimeFolder"/> as its XDG_RUNTIME_DIR
/// finds it as its sound device. <see cref="playingStreams"/> counts the streams that play into it.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    private readonly string _folder;

    private SoundServer(string folder)
    {
        _folder = folder;
        runtimeFolder = Path.Combine(folder, "runtime");
        // The sound library wants its runtime folder to be its user's alone.
        if (OperatingSystem.IsLinux())
            Directory.CreateDirectory(runtimeFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string runtimeFolder { get; }

    /// <summary>Skips the test where PulseAudio is not installed; on CI, which installs it, fails it instead.</summary>
    public static SoundServer Start()
    {
        string? problem = !OperatingSystem.IsLinux() ? "sound servers are only started on Linux"
            : FindProgram("pulseaudio") is null || FindProgram("pactl") is null ? "pulseaudio and pactl are not installed"
            : null;
        if (problem is not null)
        {
            if (DisplayServer.isCi)
                Assert.Fail($"The sound tests must run on CI, but {problem}.");
            Skip.If(true, $"No sound server: {problem}.");
        }
        var server = new SoundServer(Directory.CreateTempSubdirectory("match3-sound-").FullName);
        try
        {
            (int exit, string output) = server.Run("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "--use-pid-file=yes", "-n",
                "--load=module-null-sink sink_name=tests", "--load=module-native-protocol-unix",
                $"--log-target=file:{Path.Combine(server._folder, "pulse.log")}");
            Assert.True(exit == 0, $"pulseaudio did not start ({exit}): {output} {server.Log()}");
            Assert.True(Until(() => server.Run("pactl", "info").exit == 0, TimeSpan.FromSeconds(10)), $"pulseaudio does not answer. {server.Log()}");
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>The streams that play into the server now (a program with an open sound device has one).</summary>
    public int playingStreams
    {
        get
        {
            (int exit, string output) = Run("pactl", "list", "short", "sink-inputs");
            Assert.True(exit == 0, $"pactl failed ({exit}): {output}");
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        }
    }

    public static bool Until(Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > within)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private (int exit, string output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    private string Log()
    {
        string log = Path.Combine(_folder, "pulse.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    private static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (Directory.Exists(runtimeFolder))
            Run("pactl", "exit");
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The server may still be removing its socket; the folder is temporary.
        }
    }
}
