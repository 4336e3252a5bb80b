using System.Text;

namespace QuarnEngine.Networking;

/// <summary>
/// One HTTP exchange: a GET, a POST of a body, or a multipart form upload, sent on the engine's one shared
/// <see cref="HttpClient"/>.
/// </summary>
/// <remarks>
/// <para>
/// The exchange runs on the thread pool, but what the caller observes (<see cref="IsDone"/>, the status, the body,
/// the headers and the progress values) changes only through the <see cref="SynchronizationContext"/> that was
/// current when <see cref="Send"/> was called: in the engine that is the main thread's dispatcher, so the results
/// appear between two frames, at the dispatcher's pump. Without a context (or with the plain base context, which
/// would run posts on the pool in no order) the values are set directly by the pool thread.
/// </para>
/// <para>
/// Redirects are not followed unless <see cref="MaxRedirects"/> allows them: a 3xx answer completes with its status
/// and its "Location" header. Cookies are not kept. <see cref="MaxResponseBytes"/> bounds the body after
/// decompression. Responses are decompressed (gzip, deflate, brotli). An HTTP error status is an answer, not a network
/// error. Nothing is thrown from <see cref="Send"/> or from the completion; a failure is reported through
/// <see cref="IsNetworkError"/>, <see cref="ErrorKind"/> and <see cref="Error"/>. Only misuse throws: a bad
/// argument, or changing the request after it was sent.
/// </para>
/// </remarks>
public sealed partial class WebRequest : IDisposable
{
    private static readonly HttpClient client = HttpClients.Create(followRedirects: false, decompress: true, ServerTrust.Validate);
    private static readonly IReadOnlyDictionary<string, string> noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Loads and initialises the HTTP stack (the shared client, a message with headers and a body) without sending
    /// anything, so that the first request does not pay for it on the main thread. Safe on any thread; a start-up
    /// calls it on a worker while its window opens.
    /// </summary>
    public static void Prepare()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, (Uri?)null) { Content = new ByteArrayContent([]) };
        message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        message.Headers.TryAddWithoutValidation("Accept", "*/*");
        GC.KeepAlive(client);
    }

    private readonly Lock gate = new();
    private readonly Uri? uri;
    private readonly HttpMethod method;
    private readonly byte[]? body;
    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private int timeout;
    private long maxResponseBytes;
    private int maxRedirects;
    private WebRequestOperation? operation;

    // What the caller observes; written under gate, on the captured context's thread.
    private volatile bool isDone;
    private WebRequestError errorKind;
    private string? error;
    private long statusCode;
    private byte[] data = [];
    private string? text;
    private IReadOnlyDictionary<string, string> responseHeaders = noHeaders;
    private float uploadProgress;
    private float downloadProgress;

    private WebRequest(string url, HttpMethod method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        this.method = method;
        this.body = body;
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
            uri = parsed;
        if (contentType != null)
            requestHeaders.Add(new("Content-Type", contentType));
    }

    /// <summary>An HTTP GET of <paramref name="url"/>. A URL that is not absolute http(s) fails at <see cref="Send"/>.</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    /// <summary>An HTTP POST of <paramref name="body"/> as it is, with the given "Content-Type".</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new(url, HttpMethod.Post, body, contentType);
    }

    /// <summary>An HTTP POST of the UTF-8 encoding of <paramref name="text"/> (no byte-order mark), with the given "Content-Type".</summary>
    public static WebRequest Post(string url, string text, string contentType)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Post(url, Encoding.UTF8.GetBytes(text), contentType);
    }

    /// <summary>
    /// An HTTP POST of a multipart/form-data form: the <paramref name="textFields"/> in their order, then one file
    /// field named <paramref name="fieldName"/> holding <paramref name="fileData"/> under <paramref name="fileName"/>.
    /// </summary>
    public static WebRequest PostMultipart(
        string url,
        string fieldName,
        byte[] fileData,
        string fileName,
        string fileContentType = "application/octet-stream",
        IEnumerable<KeyValuePair<string, string>>? textFields = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentNullException.ThrowIfNull(fileData);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentException.ThrowIfNullOrEmpty(fileContentType);
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in textFields ?? [])
            form.Add(new StringContent(value), name);
        var file = new ByteArrayContent(fileData);
        file.Headers.TryAddWithoutValidation("Content-Type", fileContentType);
        form.Add(file, fieldName, fileName);
        // Serialised now, in memory (no I/O): the body is then bytes like any other, with exact upload progress.
        using var serialised = new MemoryStream();
        form.CopyTo(serialised, null, CancellationToken.None);
        return new(url, HttpMethod.Post, serialised.ToArray(), form.Headers.ContentType!.ToString());
    }

    /// <summary>The URL as given.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method => method.Method;

    /// <summary>
    /// Whole seconds the exchange may take, from <see cref="Send"/> to the last byte of the body; 0 (the default)
    /// means no limit of its own. Set before sending.
    /// </summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent(nameof(Timeout));
            timeout = value;
        }
    }

    /// <summary>
    /// The most bytes of the answer's body (as decompressed) that are read; a longer one, or one announced longer,
    /// ends the exchange as the network error <see cref="WebRequestError.ResponseTooLarge"/>. 0 (the default) means
    /// no bound. Set before sending.
    /// </summary>
    public long MaxResponseBytes
    {
        get => maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent(nameof(MaxResponseBytes));
            maxResponseBytes = value;
        }
    }

    /// <summary>
    /// How many redirects (301, 302, 303, 307, 308 with a "Location") are followed; 0 (the default) follows none.
    /// A redirect from https to http is never followed; it completes as the 3xx answer. A 303, or a 301 or 302
    /// after a POST, continues as a GET without the body; the request's own headers go only to the same host and
    /// port. Set before sending.
    /// </summary>
    public int MaxRedirects
    {
        get => maxRedirects;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent(nameof(MaxRedirects));
            maxRedirects = value;
        }
    }

    /// <summary>True once the exchange has ended: answered, failed, timed out or aborted.</summary>
    public bool IsDone => isDone;

    /// <summary>True when the exchange ended without an answer (see <see cref="ErrorKind"/>).</summary>
    public bool IsNetworkError => isDone && errorKind != WebRequestError.None;

    /// <summary>Why the exchange ended without an answer; <see cref="WebRequestError.None"/> otherwise.</summary>
    public WebRequestError ErrorKind => errorKind;

    /// <summary>A clear text for a network error ("Request timeout", "Cannot connect to destination host: ..."); null when there is none.</summary>
    public string? Error => error;

    /// <summary>The HTTP status of the answer; 0 before it is done and after a network error.</summary>
    public long StatusCode => statusCode;

    /// <summary>The body of the answer, whatever its status; empty before it is done and after a network error.</summary>
    public byte[] Data => data;

    /// <summary><see cref="Data"/> decoded as UTF-8 (a leading byte-order mark is skipped).</summary>
    public string Text
    {
        get
        {
            lock (gate)
                return text ??= DecodeUtf8(data);
        }
    }

    /// <summary>The headers of the answer, names compared without regard to case, repeated headers joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>Fraction of the body sent, 0 to 1, never decreasing; 1 once the answer started or the request is done.</summary>
    public float UploadProgress => uploadProgress;

    /// <summary>
    /// Fraction of the answer's body received, 0 to 1, never decreasing: measured against its "Content-Length"
    /// when the server gives one, otherwise 0 until done; 1 once done.
    /// </summary>
    public float DownloadProgress => downloadProgress;

    /// <summary>The value of the response header <paramref name="name"/> (any case), or null when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return responseHeaders.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>
    /// Sets a request header, replacing an earlier value of the same name; headers are sent in the order first
    /// set. "Content-Type" applies to the body; on a request without a body it is not sent. Set before sending.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"Header name '{name}' is not a valid HTTP token; use letters, digits and -", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"Value of header '{name}' contains a line break or NUL; remove it", nameof(value));
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Header '{name}' is set by the engine from the body; do not set it", nameof(name));
        ThrowIfSent(nameof(SetRequestHeader));
        lock (gate)
        {
            int index = requestHeaders.FindIndex(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (index >= 0)
                requestHeaders[index] = new(requestHeaders[index].Key, value);
            else
                requestHeaders.Add(new(name, value));
        }
    }

    /// <summary>
    /// Starts the exchange and returns at once; calling it again returns the same operation. Never throws: an
    /// invalid URL, an aborted or disposed request or any failure shows up as a network error once done.
    /// </summary>
    public WebRequestOperation Send()
    {
        HttpRequestMessage message;
        CancellationToken token;
        lock (gate)
        {
            if (operation != null)
                return operation;
            operation = new WebRequestOperation(this);
            if (isDone)
                return operation; // aborted or disposed before it was sent
            context = CaptureContext();
            if (uri == null)
                return FailNow(WebRequestError.InvalidUrl, $"{NetworkFailure.Headline(WebRequestError.InvalidUrl)}: '{Url}' is not an absolute http or https URL");
            try
            {
                message = BuildMessage(uri);
            }
            catch (Exception e)
            {
                var (kind, description) = NetworkFailure.Describe(e);
                return FailNow(kind, description);
            }
            cancellation = new CancellationTokenSource();
            if (timeout > 0)
                cancellation.CancelAfter(TimeSpan.FromSeconds(timeout));
            token = cancellation.Token;
        }
        transfer = Task.Run(() => RunAsync(message, token));
        return operation;
    }

    /// <summary>
    /// Ends the exchange now: once this returns, a request that was not done is done, with the network error
    /// <see cref="WebRequestError.Aborted"/>. No effect on a finished request. Call it on the main thread.
    /// </summary>
    public void Abort()
    {
        CancellationTokenSource? running;
        lock (gate)
        {
            if (isDone)
                return;
            aborted = true;
            CompleteLocked(Outcome.Failure(WebRequestError.Aborted, NetworkFailure.AbortedText));
            running = cancellation;
        }
        // Outside the lock: cancelling runs the HTTP stack's callbacks, which may resume the transfer inline.
        try
        {
            running?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended meanwhile; nothing left to stop.
        }
    }

    /// <summary>Aborts the exchange if it still runs (or was never sent). The results of a finished request stay readable.</summary>
    public void Dispose() => Abort();

    private WebRequestOperation FailNow(WebRequestError kind, string description)
    {
        CompleteLocked(Outcome.Failure(kind, description));
        return operation!;
    }

    private HttpRequestMessage BuildMessage(Uri target) => BuildMessage(target, method, body != null, ownHeaders: true);

    private HttpRequestMessage BuildMessage(Uri target, HttpMethod verb, bool withBody, bool ownHeaders)
    {
        var message = new HttpRequestMessage(verb, target);
        if (withBody && body != null)
            message.Content = new UploadContent(body, ReportUploaded);
        uploadLength = withBody ? body?.Length ?? 0 : 0;
        foreach (var (name, value) in requestHeaders)
        {
            if (!ownHeaders && !name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                continue;
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // A content header ("Content-Type", ...): it belongs to the body, and a request without one drops it.
            if (message.Content != null)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private void ThrowIfSent(string member)
    {
        if (operation != null)
            throw new InvalidOperationException($"{member} was changed after Send on {Method} {Url}; set it before sending");
    }

    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static SynchronizationContext? CaptureContext()
    {
        var current = SynchronizationContext.Current;
        // The base context runs posts on the pool, in no order: no better than none.
        return current == null || current.GetType() == typeof(SynchronizationContext) ? null : current;
    }
}
