namespace Platform.Logging;

/// <summary>Which of the two diagnostic logs a line belongs to.</summary>
public enum LogLevel
{
    Debug,
    Error,
}
