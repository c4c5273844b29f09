using Platform.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Platform.Tests.Support;

/// <summary>
/// Base of every engine test: a fresh engine, a key-value store in a temporary folder and an
/// in-memory log. The engine is static, so tests of this assembly run one at a time.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly TestSandbox _sandbox = new();

    protected string TempFolder => _sandbox.TempFolder;

    protected MemoryLogSink Logs => _sandbox.Logs;

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    protected static void Run(float seconds) => Engine.StepSeconds(seconds);

    public virtual void Dispose()
    {
        _sandbox.Dispose();
        GC.SuppressFinalize(this);
    }
}
