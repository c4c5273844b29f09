namespace Match3.ReportServer.Endpoints;

/// <summary>The answer's frame that the game reads: only <c>result</c> carries data.</summary>
public sealed record Envelope(bool success, string message, int code, object? result, long timestamp)
{
    public static Envelope Ok(string message, object? result, TimeProvider clock) =>
        new(true, message, 200, result, clock.GetUtcNow().ToUnixTimeMilliseconds());

    public static Envelope Fail(int code, string message, TimeProvider clock) =>
        new(false, message, code, null, clock.GetUtcNow().ToUnixTimeMilliseconds());
}
