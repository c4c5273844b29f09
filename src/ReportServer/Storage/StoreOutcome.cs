namespace Match3.ReportServer.Storage;

/// <summary>What became of a report handed to the <see cref="GroupCommitter"/>.</summary>
public enum StoreOutcome
{
    /// <summary>Stored now, durably.</summary>
    Stored,

    /// <summary>Its device had stored its idempotency key before: the report is kept once, from then.</summary>
    AlreadyStored,

    /// <summary>The database refused its values; the other reports of its batch were stored all the same.</summary>
    Refused,

    /// <summary>The queue of reports waiting for a commit is full: nothing was stored, the client may send it again.</summary>
    Busy,
}
