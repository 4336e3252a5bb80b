/*
 * Classifies exceptions thrown while an HTTP exchange runs, so that callers get one error kind and
 * one readable line instead of nested exceptions. Describe walks the exception chain and asks
 * FromHttpError and FromSocketError about each link, with None meaning that the link says nothing
 * useful. Headline supplies the opening words of the text and also serves callers that already
 * know the kind. The class holds no state.
 */
using System.Net.Sockets;

namespace QuarnEngine.Networking;

/// <summary>Turns an exception of the HTTP stack into a <see cref="WebRequestError"/> and a clear text.</summary>
internal static class NetworkFailure
{
    internal const string TimeoutText = "Request timeout";
    internal const string AbortedText = "Request aborted";

    internal static (WebRequestError Kind, string Text) Describe(Exception exception)
    {
        // The outermost link that can be classified wins, and its own message is the one shown.
        // For example, an HttpRequestException with an unknown error around a SocketException for
        // a refused connection gives None first, then ConnectionFailed with the socket's message.
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            var kind = e switch
            {
                HttpRequestException h => FromHttpError(h.HttpRequestError),
                HttpIOException io => FromHttpError(io.HttpRequestError),
                SocketException s => FromSocketError(s.SocketErrorCode),
                _ => WebRequestError.None,
            };
            if (kind != WebRequestError.None)
                return (kind, $"{Headline(kind)}: {e.Message}");
        }
        // Reached when no link was classified, so only the outer type decides. RunAsync handles
        // cancellation by its own token before calling here, so a cancellation seen at this point
        // has another source, such as the handler's connect time-out.
        var fallback = exception switch
        {
            OperationCanceledException or TimeoutException => WebRequestError.ConnectionFailed,
            IOException => WebRequestError.ConnectionLost,
            _ => WebRequestError.Other,
        };
        return (fallback, $"{Headline(fallback)}: {exception.GetType().Name}: {exception.Message}");
    }

    internal static string Headline(WebRequestError kind) => kind switch
    {
        WebRequestError.InvalidUrl => "Invalid URL",
        WebRequestError.NameResolution => "Cannot resolve destination host",
        WebRequestError.ConnectionFailed => "Cannot connect to destination host",
        WebRequestError.SecureConnectionFailed => "Secure connection failed",
        WebRequestError.ConnectionLost => "Connection lost",
        WebRequestError.ProtocolError => "Invalid HTTP response",
        WebRequestError.Timeout => TimeoutText,
        WebRequestError.Aborted => AbortedText,
        WebRequestError.ResponseTooLarge => "Answer too large",
        WebRequestError.None => "No error",
        _ => "Request failed",
    };

    private static WebRequestError FromHttpError(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => WebRequestError.NameResolution,
        HttpRequestError.ConnectionError or HttpRequestError.ProxyTunnelError => WebRequestError.ConnectionFailed,
        HttpRequestError.SecureConnectionError => WebRequestError.SecureConnectionFailed,
        HttpRequestError.ResponseEnded => WebRequestError.ConnectionLost,
        HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError
            or HttpRequestError.VersionNegotiationError or HttpRequestError.ConfigurationLimitExceeded
            => WebRequestError.ProtocolError,
        _ => WebRequestError.None,
    };

    /// <summary>
    /// TimedOut maps to ConnectionFailed, not Timeout: the Timeout kind is kept for the request's
    /// own limit, which RunAsync reports. Codes not listed give None, so Describe goes on to the
    /// next inner exception.
    /// </summary>
    private static WebRequestError FromSocketError(SocketError error) => error switch
    {
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => WebRequestError.NameResolution,
        SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
            or SocketError.TimedOut or SocketError.NetworkDown => WebRequestError.ConnectionFailed,
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown
            or SocketError.OperationAborted => WebRequestError.ConnectionLost,
        _ => WebRequestError.None,
    };
}
