namespace Platform.Http;

public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>Answered with a status from 200 to 299 and a body within the request's bound.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, or the time-out ran out.</summary>
    ConnectionError,

    /// <summary>Answered with a status of 400 or above, or with a redirect, which is never followed.</summary>
    ProtocolError,

    /// <summary>Answered with a status below 300 but with a body longer than the request's bound.</summary>
    DataProcessingError,
}
