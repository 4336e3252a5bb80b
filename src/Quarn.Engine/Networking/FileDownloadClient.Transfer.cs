/*
 * Carries one download from request to completion event. Start puts RunAsync on the pool, where
 * the body is streamed into a .part file beside the target, checked, and moved into place; the
 * result is reduced to an error or a cancelled flag. Progress and completion pass through Deliver,
 * which posts to the captured context or, without one, runs them on the pool thread. Events are
 * dropped once the owner no longer holds this transfer as its current one. The lock guards only
 * the cancellation source, which Cancel may reach while the run is ending.
 */
using System.Diagnostics.CodeAnalysis;

namespace QuarnEngine.Networking;

public sealed partial class FileDownloadClient
{
    /// <summary>One download: runs on the pool and hands its events to the context captured at its start.</summary>
    [SuppressMessage("Design", "CA1001", Justification = "the run disposes its cancellation source when it ends, under the lock Cancel takes")]
    private sealed class Transfer(FileDownloadClient owner, Uri url, string path, FileDownloadCheck check, SynchronizationContext? context)
    {
        private const int BufferSize = 81920;

        /// <summary>Without a context events are raised on the pool thread; this bounds their rate there.</summary>
        private static readonly TimeSpan minimumPoolInterval = TimeSpan.FromMilliseconds(100);

        private readonly Lock gate = new();
        private CancellationTokenSource? cancellation = new();
        private long received;
        /// <summary>
        /// Stays -1, meaning unknown, when the answer announces no length.
        /// </summary>
        private long total = -1;
        /// <summary>
        /// 1 while a progress post waits on the context, so that at most one is queued at a time.
        /// </summary>
        private int publishQueued;
        /// <summary>
        /// Starts at -1 so that a count of 0 still differs: an empty body raises one progress event
        /// with 0 bytes before it completes.
        /// </summary>
        private long lastRaised = -1;        // on the raising thread only
        private long lastRaisedTimestamp;    // on the raising thread only (no context)
        private bool finished;               // on the raising thread only
        private string? partialOwned;        // the .part file this transfer created and has not moved yet

        /// <summary>
        /// The token is not given to Task.Run: a cancel that comes before the pool gets to the work
        /// must still run RunAsync, or no completion event would be raised.
        /// </summary>
        public Task Start()
        {
            var token = cancellation!.Token;
            return Task.Run(() => RunAsync(token));
        }

        public void Cancel()
        {
            CancellationTokenSource? running;
            lock (gate)
                running = cancellation;
            try
            {
                // Runs outside the lock because cancelling may invoke registered callbacks on this
                // thread. The run can therefore dispose the source in between, which the catch
                // below absorbs.
                running?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The transfer ended meanwhile.
            }
        }

        private async Task RunAsync(CancellationToken token)
        {
            Exception? error = null;
            bool cancelled = false;
            try
            {
                string target = Path.GetFullPath(path);
                await DownloadAsync(target, target + ".part", token).ConfigureAwait(false);
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                // This filter comes first, so whatever exception a cancel provokes counts as
                // cancelled and not as an error. A cancel that arrives too late to make anything
                // throw leaves the download successful.
                cancelled = true;
            }
            catch (FileDownloadException e)
            {
                error = e;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                error = Describe(e);
            }
            catch (Exception e)
            {
                // Takes what the other cases leave, such as a path GetFullPath rejects, so that it
                // too reaches the completion event.
                error = new FileDownloadException($"Cannot download {url} to '{path}': {e.Message}", 0, e);
            }
            finally
            {
                // Deleting comes before Finish is delivered: a completion handler may at once
                // start another download to the same path, whose .part file would otherwise be
                // removed here.
                if (partialOwned != null)
                    DeletePartial(partialOwned);
                lock (gate)
                {
                    cancellation?.Dispose();
                    cancellation = null;
                }
            }
            Deliver(() => Finish(error, cancelled));
        }

        private async Task DownloadAsync(string target, string partial, CancellationToken token)
        {
            // A second source for the idle time-out, linked with the caller's token, stops the
            // same calls yet lets the catch below tell silence from a cancel. Failures that
            // already carry their own message pass through unchanged.
            using var silence = new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, silence.Token);
            try
            {
                await DownloadAsync(target, partial, silence, linked.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (silence.IsCancellationRequested && !token.IsCancellationRequested && e is not FileDownloadException)
            {
                throw new FileDownloadException(
                    $"Download of {url} failed: nothing arrived for {check.IdleTimeout.TotalSeconds:0.###} s", 0, e);
            }
        }

        private async Task DownloadAsync(string target, string partial, CancellationTokenSource silence, CancellationToken token)
        {
            // IsAbsoluteUri is tested first because Scheme throws on a relative Uri.
            if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                throw new FileDownloadException($"Cannot download '{url}': only absolute http and https URLs are supported");
            // Starts the idle clock before the request, so waiting for the headers is bounded too.
            Heard(silence);
            // Returning at the headers lets status and announced length be judged before a file is
            // created, and keeps the body from being buffered whole in memory.
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            Heard(silence);
            if (!response.IsSuccessStatusCode)
                throw new FileDownloadException(
                    $"The server answered {(int)response.StatusCode} {response.ReasonPhrase} for {url}; nothing was saved",
                    (int)response.StatusCode);
            long limit = check.Limit;
            long? announced = response.Content.Headers.ContentLength;
            // A missing Content-Length compares as false and passes; the count in the read loop
            // then enforces the limit.
            if (limit >= 0 && announced > limit)
                throw new FileDownloadException($"The server announced {announced} bytes for {url}, more than the {limit} expected; nothing was saved");
            Volatile.Write(ref total, announced ?? -1);

            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            uint crc = 0;
            long count = 0;
            await using (body.ConfigureAwait(false))
            {
                var file = OpenPartial(partial);
                // Set only after the open succeeded, so a .part file that could not be opened is
                // never deleted by this transfer.
                partialOwned = partial;
                await using (file.ConfigureAwait(false))
                {
                    var buffer = new byte[BufferSize];
                    int read;
                    while ((read = await ReadAsync(body, buffer, token).ConfigureAwait(false)) > 0)
                    {
                        Heard(silence);
                        // Checked before writing: with a limit of 100, 90 bytes saved and 20 just
                        // read, 110 fails and the 20 never reach the file.
                        if (limit >= 0 && count + read > limit)
                            throw new FileDownloadException($"{url} sent more than the {limit} bytes expected; nothing was saved");
                        if (check.Crc32 != null)
                            crc = Content.Crc32.Append(crc, buffer.AsSpan(0, read));
                        await WriteAsync(file, partial, buffer.AsMemory(0, read), token).ConfigureAwait(false);
                        count += read;
                        ReportProgress(count);
                    }
                    // Empty bytes select the flush in WriteAsync, so its failure is reported as a
                    // write error like those in the loop.
                    await WriteAsync(file, partial, ReadOnlyMemory<byte>.Empty, token).ConfigureAwait(false);
                }
            }
            // The last point where a cancel or the idle time-out stops the transfer by itself; the
            // file is closed by now, ready to be moved.
            token.ThrowIfCancellationRequested();
            // Catches bodies that are too short, and conflicting bounds: with Length 200 and
            // MaxLength 100 the limit is 100, so a 100-byte body passes the loop but fails here.
            if (check.Length >= 0 && count != check.Length)
                throw new FileDownloadException($"{url} sent {count} bytes, not the {check.Length} expected; nothing was saved");
            if (check.Crc32 is uint expected && crc != expected)
                throw new FileDownloadException($"{url} arrived damaged: CRC-32 {crc}, not the {expected} expected; nothing was saved");
            try
            {
                File.Move(partial, target, overwrite: true);
                // Cleared only after the move succeeded, so a failed move still leaves the .part
                // file to the cleanup in RunAsync.
                partialOwned = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FileDownloadException($"Cannot move the downloaded {partial} to {target}: {e.Message}", 0, e);
            }
        }

        /// <summary>Something arrived: the silence allowed starts again.</summary>
        private void Heard(CancellationTokenSource silence)
        {
            // Each CancelAfter replaces the previous deadline, so the limit applies to every gap
            // and not to the whole download. Zero or less never starts the timer.
            if (check.IdleTimeout > TimeSpan.Zero)
                silence.CancelAfter(check.IdleTimeout);
        }

        private static FileStream OpenPartial(string partial)
        {
            try
            {
                // Create truncates a leftover .part file, FileShare.None keeps a second writer out
                // while this one is open, and buffer size 1 turns off the stream's own buffering,
                // as the chunks are already large.
                return new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Not ours to delete (another client may be writing it): report and leave it.
                throw new FileDownloadException($"Cannot create {partial}: {e.Message}", 0, e);
            }
        }

        /// <summary>
        /// Gives read failures a network message, apart from the disk's IOExceptions. Once the
        /// linked token is cancelled the exception passes unwrapped; as a FileDownloadException it
        /// would slip past the idle time-out's filter.
        /// </summary>
        private async Task<int> ReadAsync(Stream body, byte[] buffer, CancellationToken token)
        {
            try
            {
                return await body.ReadAsync(buffer, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException && !token.IsCancellationRequested)
            {
                throw Describe(e);
            }
        }

        private static async Task WriteAsync(FileStream file, string partial, ReadOnlyMemory<byte> bytes, CancellationToken token)
        {
            try
            {
                if (bytes.IsEmpty)
                    await file.FlushAsync(token).ConfigureAwait(false);
                else
                    await file.WriteAsync(bytes, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && !token.IsCancellationRequested)
            {
                throw new FileDownloadException($"Cannot write {partial}: {e.Message}", 0, e);
            }
        }

        private FileDownloadException Describe(Exception e)
        {
            var (_, text) = NetworkFailure.Describe(e);
            return new FileDownloadException($"Download of {url} failed: {text}", 0, e);
        }

        private static void DeletePartial(string partial)
        {
            // A failed delete is only logged, so it neither replaces the download's own outcome
            // nor keeps RunAsync from releasing the cancellation source.
            try
            {
                File.Delete(partial);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{nameof(FileDownloadClient)}: could not delete the unfinished {partial}: {e.Message}");
            }
        }

        /// <summary>
        /// Called on the pool after each chunk. With a context, a post already waiting will read
        /// the newest count, so none is added. Without one, the first chunk raises at once and
        /// later ones by time: chunks at 0, 40 and 120 ms raise at 0 and 120.
        /// </summary>
        private void ReportProgress(long bytes)
        {
            Volatile.Write(ref received, bytes);
            if (context == null)
            {
                long now = TimeProvider.System.GetTimestamp();
                if (lastRaised < 0 || TimeProvider.System.GetElapsedTime(lastRaisedTimestamp, now) >= minimumPoolInterval)
                {
                    lastRaisedTimestamp = now;
                    RaiseProgressIfChanged();
                }
            }
            else if (Interlocked.CompareExchange(ref publishQueued, 1, 0) == 0)
            {
                Deliver(() =>
                {
                    // Cleared before the count is read: a chunk arriving after that read can then
                    // queue a new post, where the reverse order could leave its count unreported.
                    Interlocked.Exchange(ref publishQueued, 0);
                    RaiseProgressIfChanged();
                });
            }
        }

        private void RaiseProgressIfChanged()
        {
            if (finished || !owner.IsCurrent(this))
                return;
            long bytes = Volatile.Read(ref received);
            if (bytes == lastRaised)
                return;
            lastRaised = bytes;
            owner.RaiseProgress(new FileDownloadProgressEventArgs(bytes, Volatile.Read(ref total)));
        }

        private void Finish(Exception? error, bool cancelled)
        {
            if (finished)
                return;
            if (error == null && !cancelled)
                RaiseProgressIfChanged(); // the final count, always seen before a successful completion
            // Set before the completion is raised, so a progress post that runs later finds it and
            // stays silent.
            finished = true;
            owner.RaiseCompleted(this, new FileDownloadCompletedEventArgs(error, cancelled));
        }

        private void Deliver(Action action)
        {
            // Exceptions end here in the log, so neither a refused post nor a failing action
            // faults the task that the owner keeps.
            try
            {
                if (context == null)
                    action();
                else
                    context.Post(static state => ((Action)state!).Invoke(), action);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{nameof(FileDownloadClient)} {url}: handing an event to the starting thread");
            }
        }
    }
}
