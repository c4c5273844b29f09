using Platform.Testing;

namespace Match3.Tests.Support;

/// <summary>
/// Base of every game test: a fresh engine (which also brings the game's shared flags back as a new
/// process has them), a key-value store in a temporary folder and an in-memory log. The game keeps
/// static state (singletons, shared flags), so the assemblies of its tests run one test at a time.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly TestSandbox _sandbox = new();

    protected GameTest() => UseClosedReportServer();

    /// <summary>
    /// No test talks to a report server it did not start: by default the client's address refuses.
    /// A test that resets the engine itself calls this again, as the reset brings back the settings a new process reads.
    /// </summary>
    public static void UseClosedReportServer() => ReportSettings.Use(ClosedLoopbackPort.url, ReportSettings.developmentAccessToken);

    protected string TempFolder => _sandbox.TempFolder;

    protected string StorePath => _sandbox.StorePath;

    protected MemoryLogSink Logs => _sandbox.Logs;

    /// <summary>
    /// The error lines but the report client's: the game reports to the report server by default,
    /// and the tests point it at a closed port unless they start one, so its exchanges fail and say so.
    /// </summary>
    protected string[] ErrorLinesButReports => [.. Logs.ErrorLines.Where(line => !line.StartsWith("webRequest ", StringComparison.Ordinal))];

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    protected static void Run(float seconds) => Engine.StepSeconds(seconds);

    public virtual void Dispose()
    {
        _sandbox.Dispose();
        GC.SuppressFinalize(this);
    }
}
