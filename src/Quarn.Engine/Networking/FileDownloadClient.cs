using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace QuarnEngine.Networking;

/// <summary>
/// Downloads one URL at a time straight to a file, with progress, completion and cancel; the engine's stand-in for
/// the platform's file download client.
/// </summary>
/// <remarks>
/// <para>
/// Events are raised through the <see cref="SynchronizationContext"/> that was current when
/// <see cref="DownloadFileAsync"/> was called: on the main thread in the engine, at the dispatcher's pump. Without a
/// context (or with the plain base context) they are raised on a pool thread.
/// </para>
/// <para>
/// The body is written to "<c>path</c>.part" beside the target and moved into place only once complete; a failed or
/// cancelled download deletes it, so the target is either the old file untouched or the whole new one. An HTTP error
/// status is a failure, and nothing is saved. Redirects are followed (at most 5, never from https to http); bodies
/// are saved as sent, not decompressed. There is no time-out of its own: a download runs until it ends or is
/// cancelled, unless a <see cref="FileDownloadCheck"/> bounds its silence, its length or names its checksum.
/// </para>
/// <para>
/// All instances share one process-wide <see cref="HttpClient"/>, separate from <see cref="WebRequest"/>'s, whose
/// server certificates pass the platform's standard validation (with the authorities of <see cref="ServerTrust"/>)
/// and then <see cref="ServerCertificateValidation"/>.
/// </para>
/// </remarks>
public sealed partial class FileDownloadClient : IDisposable
{
    private static readonly HttpClient client =
        HttpClients.Create(followRedirects: true, decompress: false, CheckServerCertificate);

    private static volatile ServerCertificateCheck? serverCertificateValidation;
    private static readonly FileDownloadCheck noCheck = new();

    static FileDownloadClient() => ClassState.Register(typeof(FileDownloadClient), Reset);

    private readonly Lock gate = new();
    private Transfer? current;
    private Task lastTransfer = Task.CompletedTask;
    private volatile bool busy;
    private volatile bool disposed;

    /// <summary>
    /// Process-wide extra check of the server certificates of every download; null (the default) means standard
    /// validation alone. It is consulted only for certificates that standard validation accepted, so it can reject
    /// more but never accept what standard validation rejects; if it throws, the certificate is rejected. It applies
    /// to connections opened after it is set, on any pool thread, so it must be thread-safe.
    /// </summary>
    public static ServerCertificateCheck? ServerCertificateValidation
    {
        get => serverCertificateValidation;
        set => serverCertificateValidation = value;
    }

    /// <summary>Back to standard validation alone.</summary>
    internal static void Reset() => serverCertificateValidation = null;

    /// <summary>Raised as bytes arrive: at most once a pump of the starting context, and once more with the final count before a successful completion.</summary>
    public event EventHandler<FileDownloadProgressEventArgs>? DownloadProgressChanged;

    /// <summary>Raised once per download, whether it succeeded, failed or was cancelled; <see cref="IsBusy"/> is already false.</summary>
    public event EventHandler<FileDownloadCompletedEventArgs>? DownloadFileCompleted;

    /// <summary>True from <see cref="DownloadFileAsync"/> until its completion event is raised.</summary>
    public bool IsBusy => busy;

    /// <summary>The background part of the latest download; tests wait on it.</summary>
    internal Task LastTransfer => lastTransfer;

    /// <summary>
    /// Starts downloading <paramref name="url"/> to the file <paramref name="path"/> (created or replaced) and
    /// returns at once; every outcome, even an unusable URL or folder, arrives through
    /// <see cref="DownloadFileCompleted"/>. Throws only on misuse: null arguments, a disposed client, or a client
    /// that is still busy.
    /// </summary>
    /// <remarks>With <paramref name="check"/> the body must also pass it (length, checksum, silence) before it replaces the target; a body that fails it is a failed download.</remarks>
    public void DownloadFileAsync(Uri url, string path, FileDownloadCheck? check = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ObjectDisposedException.ThrowIf(disposed, this);
        lock (gate)
        {
            if (busy)
                throw new InvalidOperationException(
                    $"{nameof(FileDownloadClient)} is still downloading; wait for {nameof(DownloadFileCompleted)} or use another client before downloading {url}");
            busy = true;
            current = new Transfer(this, url, path, check ?? noCheck, CaptureContext());
            lastTransfer = current.Start();
        }
    }

    /// <summary>Cancels the running download, if any; it then completes with <c>Cancelled</c> set (unless it had already finished).</summary>
    public void CancelAsync()
    {
        Transfer? running;
        lock (gate)
            running = current;
        running?.Cancel();
    }

    /// <summary>Cancels the running download; no event is raised afterwards.</summary>
    public void Dispose()
    {
        disposed = true;
        CancelAsync();
        lock (gate)
        {
            current = null;
            busy = false;
        }
    }

    /// <summary>
    /// The decision for one server certificate: standard validation must have found no error; then the hook, if
    /// any, must agree. A hook that throws rejects.
    /// </summary>
    internal static bool Accepts(
        SslPolicyErrors errors,
        string hostName,
        X509Certificate? certificate,
        X509Chain? chain,
        ServerCertificateCheck? hook)
    {
        if (errors != SslPolicyErrors.None || certificate == null || chain == null)
            return false;
        if (hook == null)
            return true;
        try
        {
            var full = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
            return hook(hostName, full, chain);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(ServerCertificateValidation)} for {hostName}; the certificate is rejected");
            return false;
        }
    }

    private static bool CheckServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        Accepts(ServerTrust.Reconsider(errors, certificate, chain), (sender as SslStream)?.TargetHostName ?? "", certificate, chain, serverCertificateValidation);

    private static SynchronizationContext? CaptureContext()
    {
        var context = SynchronizationContext.Current;
        // The base context runs posts on the pool, in no order: no better than none.
        return context == null || context.GetType() == typeof(SynchronizationContext) ? null : context;
    }

    private bool IsCurrent(Transfer transfer)
    {
        lock (gate)
            return !disposed && current == transfer;
    }

    private void RaiseProgress(FileDownloadProgressEventArgs args) =>
        Raise(DownloadProgressChanged, args, nameof(DownloadProgressChanged));

    private void RaiseCompleted(Transfer transfer, FileDownloadCompletedEventArgs args)
    {
        lock (gate)
        {
            if (disposed || current != transfer)
                return;
            current = null;
            busy = false; // before the event: its handler may start the next download on this client
        }
        Raise(DownloadFileCompleted, args, nameof(DownloadFileCompleted));
    }

    private void Raise<T>(EventHandler<T>? handler, T args, string name)
    {
        try
        {
            handler?.Invoke(this, args);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(FileDownloadClient)}.{name} handler");
        }
    }
}
