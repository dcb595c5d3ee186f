namespace Keyfall.Platform.Net;

/// <summary>A failed HTTP fetch. The message names the address without its query, which may carry keys.</summary>
public sealed class HttpFetchException : Exception
{
    public HttpFetchException(HttpFetchError kind, string url, string message, int? statusCode = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
        Url = url;
        StatusCode = statusCode;
    }

    public HttpFetchError Kind { get; }

    /// <summary>The HTTP status of an <see cref="HttpFetchError.HttpStatus"/> failure, else null.</summary>
    public int? StatusCode { get; }

    /// <summary>The address as the caller gave it.</summary>
    public string Url { get; }
}
