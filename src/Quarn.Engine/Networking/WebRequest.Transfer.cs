/*
 * Carries out a sent request on the thread pool and hands its result back to the caller's context.
 * RunAsync drives it: ExchangeAsync sends the message and follows permitted redirects,
 * ReadAnswerAsync reads the body under the size cap, and any exception becomes a failed Outcome.
 * Deliver then runs CompleteLocked on the captured context, or inline when there is none.
 * Meanwhile the pool thread writes raw byte counts, which Publish turns into progress fractions
 * under the gate. Once isDone is set, later progress and later outcomes are ignored.
 */
using System.Net.Http.Headers;

namespace QuarnEngine.Networking;

public sealed partial class WebRequest
{
    private const int ReadBufferSize = 81920;
    /// <summary>
    /// Largest announced size reserved up front; a longer body grows its buffer as data really
    /// arrives, so a header alone cannot claim more memory than this.
    /// </summary>
    private const long MaxPreallocation = 16 * 1024 * 1024;

    private SynchronizationContext? context;
    /// <summary>
    /// Guarded by gate. Send creates it and RunAsync disposes and clears it, so Abort finds null
    /// when there is nothing left to cancel.
    /// </summary>
    private CancellationTokenSource? cancellation;
    private bool aborted;
    private Task transfer = Task.CompletedTask;

    // Written by the pool thread, published to the observed values by Publish.
    private long uploadLength;
    private long uploadedBytes;
    private volatile bool uploadFinished;
    /// <summary>
    /// −1 stands for an unannounced length, which keeps the download fraction at 0 until
    /// completion.
    /// </summary>
    private long downloadLength = -1;
    private long downloadedBytes;
    private int publishQueued;

    /// <summary>The background exchange; ends after the completion was handed to the context (tests wait on it).</summary>
    internal Task Transfer => transfer;

    private async Task RunAsync(HttpRequestMessage message, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            outcome = await ExchangeAsync(message, token).ConfigureAwait(false);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // Cancellation can surface as various exception types, so the filter tests the token
            // instead. Abort sets the flag under gate before it cancels; a cancelled token without
            // the flag therefore means the CancelAfter limit ran out.
            bool byAbort;
            lock (gate)
                byAbort = aborted;
            outcome = byAbort
                ? Outcome.Failure(WebRequestError.Aborted, NetworkFailure.AbortedText)
                : Outcome.Failure(WebRequestError.Timeout, $"{NetworkFailure.TimeoutText}: no complete answer within {timeout} s");
        }
        catch (Exception e)
        {
            var (kind, description) = NetworkFailure.Describe(e);
            outcome = Outcome.Failure(kind, description);
        }
        finally
        {
            message.Dispose();
            lock (gate)
            {
                cancellation?.Dispose();
                cancellation = null;
            }
        }
        Deliver(static state =>
        {
            var (request, result) = ((WebRequest, Outcome))state!;
            lock (request.gate)
                request.CompleteLocked(result);
        }, (this, outcome));
    }

    private async Task<Outcome> ExchangeAsync(HttpRequestMessage message, CancellationToken token)
    {
        // Returns once the headers are in, leaving the body unread so that ReadAnswerAsync can
        // count it and stop at the cap.
        var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var sent = message;
        bool withBody = body != null;
        try
        {
            // With maxRedirects at 2, two hops are followed and a third 3xx is returned as the
            // answer, as is one whose target RedirectTarget refuses.
            for (int redirects = 0; redirects < maxRedirects && RedirectTarget(response, sent.RequestUri!) is { } next; redirects++)
            {
                var verb = sent.Method;
                if (response.StatusCode == System.Net.HttpStatusCode.SeeOther
                    || (verb == HttpMethod.Post && (int)response.StatusCode is 301 or 302))
                {
                    // The body stays dropped on later hops too, since withBody is never set back.
                    // A 307 or 308 keeps both verb and body.
                    verb = HttpMethod.Get;
                    withBody = false;
                }
                // Compared with the first URL, not the previous hop, so headers such as
                // credentials are withheld from another scheme, host or port.
                bool sameOrigin = next.Scheme == uri!.Scheme && next.Authority == uri.Authority;
                response.Dispose();
                // The first message belongs to RunAsync, which disposes it; only messages built in
                // this loop are disposed here.
                if (sent != message)
                    sent.Dispose();
                sent = BuildMessage(next, verb, withBody, sameOrigin);
                response = await client.SendAsync(sent, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            return await ReadAnswerAsync(response, token).ConfigureAwait(false);
        }
        finally
        {
            response.Dispose();
            if (sent != message)
                sent.Dispose();
        }
    }

    /// <summary>Where a redirect answer leads, or null when it is no redirect or leads from https to anything weaker.</summary>
    internal static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            return null;
        // A relative Location is resolved against the URL that answered: "next" from path "/a/b"
        // leads to "/a/next".
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttps && (next.Scheme != Uri.UriSchemeHttp || from.Scheme == Uri.UriSchemeHttps))
            return null;
        return next;
    }

    private async Task<Outcome> ReadAnswerAsync(HttpResponseMessage response, CancellationToken token)
    {
        // An answer has begun, so the upload counts as complete even if the server did not read
        // the whole body.
        uploadFinished = true;
        var headers = CollectHeaders(response);
        long? length = response.Content.Headers.ContentLength;
        long cap = maxResponseBytes > 0 ? maxResponseBytes : long.MaxValue;
        // False when no length was announced, as with a decompressed body, whose handler removes
        // that header; the check in the read loop then enforces the cap alone.
        if (length > cap)
            return TooLarge(cap);
        Volatile.Write(ref downloadLength, length ?? -1);
        RequestPublish();

        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var received = new MemoryStream(length is > 0 and <= MaxPreallocation ? (int)length.Value : 0);
            var buffer = new byte[ReadBufferSize];
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never holds more than the cap: with a cap
                // of 100000 and 81920 bytes stored, a read of 20000 ends the exchange.
                if (received.Length + read > cap)
                    return TooLarge(cap);
                received.Write(buffer, 0, read);
                Volatile.Write(ref downloadedBytes, received.Length);
                RequestPublish();
            }
            // A body that filled its announced size exactly is handed over without a copy.
            var bytes = received.Length == received.Capacity ? received.GetBuffer() : received.ToArray();
            return Outcome.Answer((long)response.StatusCode, headers, bytes);
        }
    }

    private static Outcome TooLarge(long cap) =>
        Outcome.Failure(WebRequestError.ResponseTooLarge, $"{NetworkFailure.Headline(WebRequestError.ResponseTooLarge)}: more than {cap} bytes");

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers.NonValidated);
        Add(response.Content.Headers.NonValidated);
        return headers;

        void Add(HttpHeadersNonValidated source)
        {
            foreach (var (name, values) in source)
            {
                var joined = string.Join(", ", values);
                headers[name] = headers.TryGetValue(name, out var earlier) ? $"{earlier}, {joined}" : joined;
            }
        }
    }

    /// <summary>
    /// Called by UploadContent after each slice, and with 0 whenever a send starts, so the count
    /// can go back.
    /// </summary>
    private void ReportUploaded(long bytes)
    {
        Volatile.Write(ref uploadedBytes, bytes);
        RequestPublish();
    }

    /// <summary>
    /// Asks for the latest byte counts to be copied into the observed progress. At most one copy is queued on the
    /// context at a time, so a fast transfer costs one post a pump, not one a chunk.
    /// </summary>
    private void RequestPublish()
    {
        if (context == null)
        {
            Publish();
            return;
        }
        // Only the caller that turns the flag from 0 to 1 posts; others rely on that queued
        // Publish to read their newer counts.
        if (Interlocked.CompareExchange(ref publishQueued, 1, 0) == 0)
            Deliver(static state => ((WebRequest)state!).Publish(), this);
    }

    private void Publish()
    {
        // Reset first: counts written after this point queue a new publish (or are read below).
        Interlocked.Exchange(ref publishQueued, 0);
        lock (gate)
        {
            // A publish queued before completion may run after it and must not disturb the final
            // values.
            if (isDone)
                return;
            long upTotal = Volatile.Read(ref uploadLength);
            float up = uploadFinished ? 1f : upTotal > 0 ? (float)Volatile.Read(ref uploadedBytes) / upTotal : 0f;
            long downTotal = Volatile.Read(ref downloadLength);
            float down = downTotal > 0 ? (float)Volatile.Read(ref downloadedBytes) / downTotal : 0f;
            // Taking the maximum hides a restarted upload: after 0.5, a resend that counts from 0
            // leaves the value at 0.5 until it is passed.
            uploadProgress = Math.Max(uploadProgress, Math.Min(up, 1f));
            downloadProgress = Math.Max(downloadProgress, Math.Min(down, 1f));
        }
    }

    /// <summary>
    /// The caller must hold gate. The first outcome wins, so the result that RunAsync delivers
    /// after an Abort changes nothing.
    /// </summary>
    private void CompleteLocked(Outcome outcome)
    {
        if (isDone)
            return;
        errorKind = outcome.ErrorKind;
        error = outcome.Error;
        statusCode = outcome.StatusCode;
        data = outcome.Data;
        // Text may have been read, and cached as empty, before the body arrived; clearing it makes
        // the next read decode the new data.
        text = null;
        responseHeaders = outcome.Headers;
        uploadProgress = 1f;
        downloadProgress = 1f;
        isDone = true; // last: a reader that sees it done sees the rest
    }

    /// <summary>
    /// Without a context the callback runs inline before this returns; otherwise it is only queued.
    /// Exceptions are logged so that they do not fault the transfer task.
    /// </summary>
    private void Deliver(SendOrPostCallback callback, object? state)
    {
        try
        {
            if (context == null)
                callback(state);
            else
                context.Post(callback, state);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"WebRequest {Method} {Url}: handing the result to the main thread");
        }
    }

    /// <summary>
    /// Either an answer, with kind None and a null error, or a failure, with status 0, no headers
    /// and an empty body.
    /// </summary>
    private readonly record struct Outcome(
        WebRequestError ErrorKind,
        string? Error,
        long StatusCode,
        IReadOnlyDictionary<string, string> Headers,
        byte[] Data)
    {
        public static Outcome Answer(long status, IReadOnlyDictionary<string, string> headers, byte[] body) =>
            new(WebRequestError.None, null, status, headers, body);

        public static Outcome Failure(WebRequestError kind, string description) =>
            new(kind, description, 0, noHeaders, []);
    }
}
