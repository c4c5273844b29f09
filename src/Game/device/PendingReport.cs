namespace Match3.Device;

/// <summary>
/// A report on its way to the report server: its body as first sent, and the random key it is sent
/// under every time ("Idempotency-Key"), so that the server stores it once however often it arrives.
/// </summary>
public sealed record PendingReport(string key, string body)
{
    public static PendingReport New(string body) => new(Guid.NewGuid().ToString("D"), body);
}
