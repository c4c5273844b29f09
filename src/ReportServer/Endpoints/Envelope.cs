namespace Match3.ReportServer.Endpoints;

/// <summary>The answer's frame that the game reads: only <c>result</c> carries data.</summary>
public sealed record Envelope<TResult>(bool success, string message, int code, TResult? result, long timestamp)
    where TResult : class;

/// <summary>The <c>result</c> of an answer that carries none: always null.</summary>
public sealed record NoResult;

public static class Envelope
{
    public static Envelope<TResult> Ok<TResult>(string message, TResult? result, TimeProvider clock)
        where TResult : class =>
        new(true, message, 200, result, clock.GetUtcNow().ToUnixTimeMilliseconds());

    public static Envelope<NoResult> Fail(int code, string message, TimeProvider clock) =>
        new(false, message, code, null, clock.GetUtcNow().ToUnixTimeMilliseconds());
}
