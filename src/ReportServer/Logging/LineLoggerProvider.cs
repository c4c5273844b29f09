using System.Text;
using Microsoft.Extensions.Logging;

namespace Match3.ReportServer.Logging;

/// <summary>
/// The server's log: one line per message, never a stack trace, at most 1,000 characters, no
/// control characters (a client's text cannot start a line of its own), and rate-limited by
/// <see cref="LogThrottle"/> per kind: a message's template, its category and event, and the
/// client it names in a "Client" value, if any.
/// </summary>
public sealed class LineLoggerProvider : ILoggerProvider
{
    public const int MaxLineLength = 1000;

    private readonly Action<string> _write;
    private readonly LogThrottle _throttle;

    public LineLoggerProvider(int perKind, int perWindow, TimeSpan window, Action<string> write)
    {
        _write = write;
        _throttle = new LogThrottle(perKind, perWindow, window, line => write("info: " + Clean(line)));
    }

    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, this);

    public void Dispose() => _throttle.Dispose();

    private void Write<TState>(string category, LogLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        string template = string.Empty;
        string client = string.Empty;
        if (state is IReadOnlyList<KeyValuePair<string, object?>> values)
        {
            foreach (KeyValuePair<string, object?> value in values)
            {
                if (value.Key == "{OriginalFormat}")
                    template = value.Value as string ?? string.Empty;
                else if (value.Key == "Client")
                    client = value.Value?.ToString() ?? string.Empty;
            }
        }
        string message = formatter(state, exception);
        string kind = $"{category}|{eventId.Id}|{template}|{client}";
        if (!_throttle.Admit(kind, Clean(message.Length > 120 ? message[..120] + "…" : message)))
            return;
        var line = new StringBuilder();
        line.Append(Level(level)).Append(": ").Append(category).Append('[').Append(eventId.Id).Append("] ").Append(message);
        if (exception is not null)
        {
            // What failed and where, in one line: a trace per request is what let one client fill the disk.
            line.Append(" (").Append(exception.GetType().Name).Append(": ").Append(exception.Message);
            if (exception.TargetSite is { } site)
                line.Append(" in ").Append(site.DeclaringType?.Name).Append('.').Append(site.Name);
            line.Append(')');
        }
        _write(Clean(line.ToString()));
    }

    private static string Clean(string line)
    {
        string cut = line.Length > MaxLineLength ? line[..MaxLineLength] + "…" : line;
        return string.Create(cut.Length, cut, (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? ' ' : text[i];
        });
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private sealed class LineLogger(string category, LineLoggerProvider provider) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                provider.Write(category, logLevel, eventId, state, exception, formatter);
        }
    }
}
