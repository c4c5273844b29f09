namespace Platform.Testing;

/// <summary>
/// What every headless test stands in: a fresh engine, a key-value store in a new temporary folder
/// and the logs collected in memory. Disposing it resets the engine again and removes the folder.
/// </summary>
public sealed class TestSandbox : IDisposable
{
    public TestSandbox()
    {
        Engine.Reset();
        TempFolder = Directory.CreateTempSubdirectory("match3-test-").FullName;
        StorePath = Path.Combine(TempFolder, "prefs.json");
        Prefs.Open(StorePath);
        Log.ClearSinks();
        Log.AddSink(Logs);
    }

    public string TempFolder { get; }

    public string StorePath { get; }

    public MemoryLogSink Logs { get; } = new();

    public void Dispose()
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
    }
}
