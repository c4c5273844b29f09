using System.Diagnostics;
using System.Runtime.InteropServices;
using Match3.Device;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// The game program in a process of its own, as a player starts it, with its saved data in a
/// folder of the test's choosing. Standard output and standard error are kept apart (error lines
/// go to standard error); a test can wait for a line and send the process a signal. Started by
/// root with <c>asOrdinaryUser</c>, it runs as the user "nobody", whom folder permissions bind,
/// from a copy of its files that this user can reach (<see cref="OrdinaryUser"/>).
/// </summary>
internal sealed partial class ProgramProcess : IDisposable
{
    public const int SigHup = 1;
    public const int SigTerm = 15;

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    public ProgramProcess(string dataFolder, params string[] args)
        : this(dataFolder, asOrdinaryUser: false, args)
    {
    }

    public ProgramProcess(string dataFolder, bool asOrdinaryUser, params string[] args)
        : this(dataFolder, asOrdinaryUser, display: null, args)
    {
    }

    /// <summary>
    /// As the others; <paramref name="display"/>, when given, replaces DISPLAY (empty: no DISPLAY and
    /// no Wayland display), and <paramref name="environment"/> adds variables of its own.
    /// </summary>
    public ProgramProcess(string dataFolder, bool asOrdinaryUser, string? display, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // setpriv, which changes the user, is Linux's.
        bool switchUser = asOrdinaryUser && OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;
        string programFolder = AppContext.BaseDirectory;
        if (switchUser && OperatingSystem.IsLinux())
        {
            programFolder = OrdinaryUser.programFolder;
            // Said before the start: otherwise the program only ends at once, and the test's first
            // complaint would be about a line it never printed.
            foreach ((string what, string path) in (ReadOnlySpan<(string, string)>)[("the .NET host", DotnetHost()), ("the program's copy", programFolder), ("the data folder", dataFolder)])
            {
                string? barring = Path.IsPathRooted(path) ? OrdinaryUser.FolderBarring(path) : null;
                Assert.True(barring is null, $"The user {OrdinaryUser.Id} cannot enter {barring}, on the way to {what} ({path}).");
            }
        }
        var start = new ProcessStartInfo(switchUser ? "setpriv" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (switchUser && OperatingSystem.IsLinux())
        {
            // setpriv replaces itself with the program: the process id stays the program's.
            foreach (string arg in (string[])[$"--reuid={OrdinaryUser.Id}", $"--regid={OrdinaryUser.Id}", "--clear-groups", DotnetHost()])
                start.ArgumentList.Add(arg);
            if (OrdinaryUser.displayCookie is not null)
                start.Environment["XAUTHORITY"] = OrdinaryUser.displayCookie;
        }
        start.ArgumentList.Add(Path.Combine(programFolder, "Match3.Desktop.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["MATCH3_DATA_DIR"] = dataFolder;
        // Its reports and fetches meet a refusing port, never a report server a developer runs at the default address.
        start.Environment[ReportSettings.ServerUrlVariable] = Match3.Tests.Support.ClosedLoopbackPort.url;
        if (display == "")
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(_errors, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string[] output
    {
        get { lock (_output) return [.. _output]; }
    }

    /// <summary>The lines on standard error: the error log's and the warnings about the logs themselves.</summary>
    public string[] errors
    {
        get { lock (_output) return [.. _errors]; }
    }

    public string Transcript => $"standard error:\n{string.Join('\n', errors)}\nstandard output:\n{string.Join('\n', output.Where(l => !l.StartsWith("INFO:", StringComparison.Ordinal)))}";

    private void Keep(List<string> lines, string? line)
    {
        if (line is null)
            return;
        lock (_output)
        {
            lines.Add(line);
            Monitor.PulseAll(_output);
        }
    }

    /// <summary>Waits until a line of standard output satisfies <paramref name="wanted"/>; false when the program ended or the time ran out first.</summary>
    public bool WaitForOutput(Func<string, bool> wanted, TimeSpan within)
    {
        DateTime giveUp = DateTime.UtcNow + within;
        lock (_output)
        {
            while (!_output.Any(wanted))
            {
                TimeSpan left = giveUp - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited)
                    return _output.Any(wanted);
                Monitor.Wait(_output, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }
            return true;
        }
    }

    /// <summary>Whether the program has ended, and how, for a test's message.</summary>
    public string state => _process.HasExited ? $"it ended with {_process.ExitCode}" : "it still runs";

    public void Signal(int signal) =>
        Assert.True(SendSignal(_process.Id, signal) == 0, $"The signal {signal} could not be sent: {state}.\n{Transcript}");

    /// <summary>The exit status, once the program has ended of itself; fails the test when it does not within <paramref name="within"/>.</summary>
    public int id => _process.Id;

    public int WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not end.\n{Transcript}");
        }
        _process.WaitForExit(); // the last lines of output
        return _process.ExitCode;
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
