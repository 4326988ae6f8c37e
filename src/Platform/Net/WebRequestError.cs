namespace Orvo.Platform.Net;

/// <summary>Why a web request failed; <see cref="None"/> when it succeeded.</summary>
public enum WebRequestError
{
    None = 0,

    /// <summary>The URL was not an absolute http or https address; nothing was sent.</summary>
    InvalidUrl,

    /// <summary>No complete answer arrived within the time-out.</summary>
    Timeout,

    /// <summary>The connection could not be made or broke (refused, reset, name not found, TLS failure).</summary>
    Network,

    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpStatus,

    /// <summary>The answer body was larger than the request's limit; reading stopped at the limit.</summary>
    TooLarge,

    /// <summary>The engine shut down before the answer arrived.</summary>
    Cancelled,
}
