namespace Platform.Logging;

/// <summary>Receives every log line as the game wrote it: no level or time stamp is added.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
