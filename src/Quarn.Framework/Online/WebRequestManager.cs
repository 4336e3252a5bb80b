using System.Collections;
using QuarnEngine;
using QuarnEngine.Networking;

namespace QuarnFramework.Online;

/// <summary>
/// The queue every plain HTTP exchange of the app goes through. Each request is sent at once and watched by one
/// routine, ten times a second of game time, until it is answered, fails or runs out of its time-out; then its
/// caller hears exactly one of its callbacks. Reached as <see cref="Quarn.Web"/>; main thread only.
/// </summary>
public class WebRequestManager : PersistentSingletonBehaviour<WebRequestManager>
{
    /// <summary>Seconds of game time between two passes over the running requests.</summary>
    public const double POLL_INTERVAL = 0.1;

    // CancelAfter refuses delays beyond about 49 days; a longer engine time-out would make Send throw.
    private const int MAX_ENGINE_TIMEOUT = 30 * 24 * 3600;

    /// <summary>The most bytes of an API answer or an upload's answer that are read (after decompression); a longer one is a failed request.</summary>
    public const long MAX_RESPONSE_BYTES = 1024 * 1024;

    /// <summary>The most bytes of a <see cref="DownloadFile"/> body (after decompression); a longer one is a failed request.</summary>
    public const long MAX_DOWNLOAD_BYTES = 16 * 1024 * 1024;

    /// <summary>Redirects followed for one request; never from https to http.</summary>
    public const int MAX_REDIRECTS = 5;

    private static readonly WaitSeconds pollWait = new(POLL_INTERVAL);

    internal bool isProcessing;
    internal readonly List<RequestWrapper> requests = [];

    /// <summary>
    /// Posts a multipart form with one file field <paramref name="FieldName"/> holding <paramref name="FileData"/>
    /// as <paramref name="FileName"/>. Only <paramref name="Timeout"/> (game seconds) limits it. Success is any
    /// answer, whatever its status.
    /// </summary>
    public void UploadFile(string URL, string FieldName, byte[] FileData, string FileName, float Timeout,
        Action? OnSuccess, Action<float>? OnProgress, Action? OnFailure)
    {
        var request = WebRequest.PostMultipart(URL, FieldName, FileData, FileName);
        Bound(request);
        QueueRequest(RequestWrapper.Upload(request, Timeout, OnSuccess, OnProgress, OnFailure));
    }

    /// <summary>
    /// Gets <paramref name="URL"/> into memory and hands the body to <paramref name="OnSuccess"/>, whatever the
    /// status. The engine request also gives up after <paramref name="Timeout"/> cut to whole seconds.
    /// </summary>
    public void DownloadFile(string URL, float Timeout, Action<byte[]>? OnSuccess, Action<float>? OnProgress, Action? OnFailure)
    {
        var request = WebRequest.Get(URL);
        request.Timeout = WholeSeconds(Timeout);
        Bound(request, MAX_DOWNLOAD_BYTES);
        QueueRequest(RequestWrapper.Download(request, Timeout, OnSuccess, OnProgress, OnFailure));
    }

    /// <summary>
    /// Calls an API: a GET when <paramref name="PostData"/> is null or empty, otherwise a POST of its UTF-8 bytes;
    /// <paramref name="headers"/> are set in their order. A status of 200 or 202 hands the text to
    /// <paramref name="OnSuccess"/>; anything else ends in <paramref name="OnFailure"/>.
    /// </summary>
    public void GetAPIContent(string URL, string? PostData, IEnumerable<KeyValuePair<string, string>>? headers, float Timeout,
        Action<string>? OnSuccess, Action? OnFailure)
    {
        // A caller's "Content-Type" header replaces this one.
        var request = string.IsNullOrEmpty(PostData) ? WebRequest.Get(URL) : WebRequest.Post(URL, PostData, "text/plain; charset=utf-8");
        try
        {
            foreach (var (header, value) in headers ?? [])
                request.SetRequestHeader(header, value);
        }
        catch (ArgumentException e)
        {
            // Never sent: it ends as failed on the next poll, like any other request that gets no answer.
            Log.Warning($"{nameof(GetAPIContent)} to {LogText.Escape(URL)} not sent: {LogText.Escape(e.Message)}");
            request.Abort();
        }
        request.Timeout = WholeSeconds(Timeout);
        Bound(request);
        QueueRequest(RequestWrapper.CallAPI(request, Timeout, OnSuccess, OnFailure));
    }

    private void QueueRequest(RequestWrapper request)
    {
        request.Start();
        requests.Add(request);
        if (isProcessing)
            return;
        isProcessing = true;
        StartRoutine(ProcessRequest());
    }

    private IEnumerator ProcessRequest()
    {
        while (requests.Count > 0 && isProcessing)
        {
            // From the back: removing an entry leaves the ones still to visit in place, and a request queued
            // by a callback lands behind the walk, to be polled on the next pass.
            for (int i = requests.Count - 1; i >= 0; i--)
            {
                var request = requests[i];
                if (!request.Process())
                    continue;
                requests.RemoveAt(i);
                request.Finish();
            }
            yield return pollWait;
        }
        isProcessing = false;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The routine died with the object: stop the transfers it watched, so no connection is left open.
        foreach (var request in requests)
            request.request.Dispose();
        requests.Clear();
        isProcessing = false;
    }

    private static void Bound(WebRequest request, long maxBytes = MAX_RESPONSE_BYTES)
    {
        request.MaxResponseBytes = maxBytes;
        request.MaxRedirects = MAX_REDIRECTS;
    }

    private static int WholeSeconds(float seconds) =>
        seconds >= 1 ? (int)Math.Min(seconds, MAX_ENGINE_TIMEOUT) : 0;
}
