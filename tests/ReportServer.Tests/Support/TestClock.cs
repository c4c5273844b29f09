namespace Match3.ReportServer.Testing;

/// <summary>A server clock that stands where the test puts it.</summary>
public sealed class TestClock(DateTimeOffset utcNow) : TimeProvider
{
    public DateTimeOffset utcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => utcNow;
}
