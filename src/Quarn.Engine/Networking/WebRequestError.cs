namespace QuarnEngine.Networking;

/// <summary>Why a <see cref="WebRequest"/> ended without a response. An HTTP error status is not one of these.</summary>
public enum WebRequestError
{
    /// <summary>The request got a response (whatever its status), or has not finished.</summary>
    None,

    /// <summary>The URL is not an absolute http or https address.</summary>
    InvalidUrl,

    /// <summary>The host name did not resolve.</summary>
    NameResolution,

    /// <summary>No connection could be opened: refused, unreachable, or connecting timed out.</summary>
    ConnectionFailed,

    /// <summary>The TLS handshake failed, for example on a certificate that standard validation rejects.</summary>
    SecureConnectionFailed,

    /// <summary>The connection was reset or closed before the response was complete.</summary>
    ConnectionLost,

    /// <summary>The server's answer was not valid HTTP.</summary>
    ProtocolError,

    /// <summary>The request's own <see cref="WebRequest.Timeout"/> struck.</summary>
    Timeout,

    /// <summary><see cref="WebRequest.Abort"/> or <see cref="WebRequest.Dispose"/> ended the request.</summary>
    Aborted,

    /// <summary>Any other failure of the exchange.</summary>
    Other,

    /// <summary>The answer's body was larger than <see cref="WebRequest.MaxResponseBytes"/>; reading stopped there.</summary>
    ResponseTooLarge,
}
