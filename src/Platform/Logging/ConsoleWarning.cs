namespace Platform.Logging;

/// <summary>A warning about the logs themselves, written straight to standard error: it cannot go through the logs.</summary>
internal static class ConsoleWarning
{
    public static void Write(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // No console either: there is nowhere left to tell.
        }
    }
}
