namespace Platform;

public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>Answered with a status below 400.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, or the time-out ran out.</summary>
    ConnectionError,

    /// <summary>Answered with a status of 400 or above.</summary>
    ProtocolError,
}
