using Microsoft.Extensions.Logging;

namespace Match3.ReportServer.Protection;

/// <summary>
/// Counts wrong operator passwords per client address. After a few within a quarter of an hour
/// the address must wait before it may try again, and each further lockout doubles the wait (up
/// to a bound); while it waits its guesses are not even looked at. Each lockout is logged once.
/// </summary>
public sealed class LoginGuard(int failuresBeforeLockout, TimeSpan firstLockout, TimeSpan longestLockout, TimeProvider clock, ILogger logger)
{
    private static readonly TimeSpan _failureWindow = TimeSpan.FromMinutes(15);

    // A client that stays quiet this long starts afresh, its earlier lockouts forgotten.
    private static readonly TimeSpan _forgetAfter = TimeSpan.FromDays(1);

    private readonly Dictionary<string, Record> _clients = [];

    /// <summary>How long the client must still wait, or zero when it may try.</summary>
    public TimeSpan WaitOf(string client)
    {
        DateTimeOffset now = clock.GetUtcNow();
        lock (_clients)
            return _clients.TryGetValue(client, out Record? record) && record.lockedUntil > now ? record.lockedUntil - now : TimeSpan.Zero;
    }

    public void Succeeded(string client)
    {
        lock (_clients)
            _clients.Remove(client);
    }

    public void Failed(string client)
    {
        DateTimeOffset now = clock.GetUtcNow();
        TimeSpan? locked = null;
        int failures;
        lock (_clients)
        {
            if (_clients.Count > 10_000)
                Forget(now);
            if (!_clients.TryGetValue(client, out Record? record) || now - record.lastFailure > _forgetAfter)
                _clients[client] = record = new Record();
            if (now - record.firstFailure > _failureWindow)
            {
                record.failures = 0;
                record.firstFailure = now;
            }
            record.failures++;
            record.lastFailure = now;
            failures = record.failures;
            if (record.failures >= failuresBeforeLockout)
            {
                double seconds = Math.Min(longestLockout.TotalSeconds, firstLockout.TotalSeconds * Math.Pow(2, Math.Min(record.lockouts, 30)));
                locked = TimeSpan.FromSeconds(seconds);
                record.lockouts++;
                record.lockedUntil = now + locked.Value;
                record.failures = 0;
                record.firstFailure = now;
            }
        }
        if (locked is { } wait)
            logger.LogWarning("Operator logins from {Client} wait {Seconds} s after {Failures} wrong passwords.", client, (int)wait.TotalSeconds, failures);
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (client, record) in _clients.ToArray())
        {
            if (record.lockedUntil < now && now - record.lastFailure > _failureWindow)
                _clients.Remove(client);
        }
    }

    private sealed class Record
    {
        public int failures;
        public int lockouts;
        public DateTimeOffset firstFailure = DateTimeOffset.MinValue;
        public DateTimeOffset lastFailure;
        public DateTimeOffset lockedUntil = DateTimeOffset.MinValue;
    }
}
