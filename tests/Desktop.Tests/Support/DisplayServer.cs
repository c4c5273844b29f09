using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// Finds a display for the window tests: the one in DISPLAY, else a virtual display (Xvfb) that
/// this test run starts and stops. With neither, window tests are skipped, except on CI
/// (CI=true), where they must run and so fail instead.
/// </summary>
internal static partial class DisplayServer
{
    private static readonly Lazy<string?> _problem = new(Ensure);
    private static Process? _xvfb;

    /// <summary>Null when a display is there; otherwise why not.</summary>
    public static string? problem => _problem.Value;

    public static bool isCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the test when there is no display; on CI fails it instead.</summary>
    public static void Require()
    {
        string? why = problem;
        if (why is null)
            return;
        if (isCi)
            Assert.Fail($"The window tests must run on CI, but {why}");
        Skip.If(true, why);
    }

    private static string? Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!OperatingSystem.IsLinux())
            return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : "this system has no display the tests know how to use.";
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
            return "there is no display (DISPLAY is not set) and no Xvfb to start one.";
        for (int number = 90; number < 110; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            // -terminate: the server also ends when its last window closes, should this process die unexpectedly.
            var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp -terminate")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            Process process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            for (int wait = 0; wait < 100 && !process.HasExited; wait++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    _xvfb = process;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    // The window library reads the native environment, which .NET's own copy does not change.
                    Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
                    _ = SetNativeEnvironment("DISPLAY", $":{number}", 1);
                    return null;
                }
                Thread.Sleep(50);
            }
            if (!process.HasExited)
                Terminate(process);
        }
        return "Xvfb could not start a virtual display.";
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false })
                Terminate(_xvfb);
        }
        catch (InvalidOperationException)
        {
        }
    }

    // A polite stop lets Xvfb remove its socket and lock files; a kill would leave them behind.
    private static void Terminate(Process process)
    {
        const int SigTerm = 15;
        if (SendSignal(process.Id, SigTerm) != 0 || !process.WaitForExit(2000))
            process.Kill();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    private static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
