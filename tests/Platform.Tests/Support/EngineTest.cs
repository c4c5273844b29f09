[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Platform.Tests.Support;

/// <summary>
/// Base of every engine test: a fresh engine, a key-value store in a temporary folder and an
/// in-memory log. The engine is static, so tests of this assembly run one at a time.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Engine.Reset();
        TempFolder = Directory.CreateTempSubdirectory("match3-test-").FullName;
        Prefs.Open(Path.Combine(TempFolder, "prefs.json"));
        Log.ClearSinks();
        Log.AddSink(Logs);
    }

    protected string TempFolder { get; }

    protected MemoryLogSink Logs { get; } = new();

    /// <summary>Steps frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    protected static void Run(float seconds) => Engine.StepSeconds(seconds);

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.ClearSinks();
        Prefs.Close();
        try
        {
            Directory.Delete(TempFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
