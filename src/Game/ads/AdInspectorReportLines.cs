using Platform.Ads.Desktop;

namespace Match3.Ads;

/// <summary>The report client's log lines, as report events: what was sent and what came back.</summary>
internal sealed class AdInspectorReportLines(AdInspector inspector) : ICharsLogSink
{
    private const string Sent = "webRequest:json= ";
    private const string Received = "webRequest Received: ";
    private const string Failed = "webRequest Error: ";

    // Lines of other kinds are looked at as characters: only a report's line becomes a string.
    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (line.StartsWith(Sent, StringComparison.Ordinal) || line.StartsWith(Received, StringComparison.Ordinal)
            || line.StartsWith(Failed, StringComparison.Ordinal))
            Write(level, line.ToString());
    }

    public void Write(LogLevel level, string line)
    {
        if (line.StartsWith(Sent, StringComparison.Ordinal))
            inspector.Add("report sent", AdFormat.RewardedVideo, "", line[Sent.Length..]);
        else if (line.StartsWith(Received, StringComparison.Ordinal))
            inspector.Add("report answer", AdFormat.RewardedVideo, "", line[Received.Length..]);
        else if (line.StartsWith(Failed, StringComparison.Ordinal))
            inspector.Add("report answer", AdFormat.RewardedVideo, "", "failed: " + line[Failed.Length..]);
    }
}
