namespace Keyfall.Platform.Net;

/// <summary>Why an HTTP fetch failed.</summary>
public enum HttpFetchError
{
    /// <summary>No complete answer within the time-out.</summary>
    Timeout,

    /// <summary>The server could not be reached or the connection broke (refused, reset, name not found, answer cut short).</summary>
    ConnectionFailed,

    /// <summary>The server answered with a status outside 200–299; see <see cref="HttpFetchException.StatusCode"/>.</summary>
    HttpStatus,

    /// <summary>The answer is larger than the limit the caller set.</summary>
    TooLarge,

    /// <summary>The caller's cancellation token fired.</summary>
    Cancelled,

    /// <summary>The address is not an absolute http or https address.</summary>
    InvalidAddress,

    /// <summary>The answer arrived but could not be stored (a full disk, a file that cannot be written); see the inner exception.</summary>
    WriteFailed,
}
