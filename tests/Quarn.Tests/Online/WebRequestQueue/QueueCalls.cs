/*
 * Turns a RequestKind into the matching call on Quarn.Web, wiring the callbacks to one Heard, so
 * that a single parameterized test can cover all three operations.
 */
using QuarnFramework;
using System.Net;
using System.Net.Sockets;

namespace QuarnTests.Online.WebRequestQueue;

/// <summary>Shortcuts for queueing any kind of request with a <see cref="Heard"/> as its callbacks.</summary>
internal static class QueueCalls
{
    public static void Queue(RequestKind kind, string url, float timeout, Heard heard)
    {
        switch (kind)
        {
            case RequestKind.Api:
                // The non-empty body makes this a POST. This call takes no progress callback, so
                // heard.Progress stays empty for this kind.
                Quarn.Web.GetAPIContent(url, "{}", null, timeout, heard.OnText, heard.OnFailure);
                break;
            case RequestKind.Download:
                Quarn.Web.DownloadFile(url, timeout, heard.OnData, heard.OnProgress, heard.OnFailure);
                break;
            case RequestKind.Upload:
                Quarn.Web.UploadFile(url, "file", [1, 2, 3], "f.bin", timeout, heard.OnDone, heard.OnProgress, heard.OnFailure);
                break;
        }
    }
}
