using QuarnEngine;
using QuarnEngine.Networking;

namespace QuarnFramework.Online;

/// <summary>
/// One request of the web request queue: the engine request it owns, its own time-out in game time and its
/// caller's callbacks. It decides at the end whether the caller hears of success or of failure, exactly once.
/// </summary>
internal sealed class RequestWrapper
{
    /// <summary>What the request is for; the values are fixed.</summary>
    public enum Mode
    {
        /// <summary>A form upload; progress is the upload progress.</summary>
        Upload = 0,
        /// <summary>Raw bytes; progress is the download progress.</summary>
        Download = 1,
        /// <summary>A call answered with text; no progress.</summary>
        APICall = 2,
    }

    public readonly WebRequest request;
    public readonly Mode mode;
    public Action? onFailure;
    public readonly float timeout;
    public float startTime;
    public Action<string>? onAPIReceive;
    public Action? onUploadFinish;
    public Action<byte[]>? onDownloadFinish;
    public Action<float>? onProgress;

    private bool finished;

    public RequestWrapper(WebRequest Request, Mode Type, float Timeout, Action? OnFailure)
    {
        request = Request ?? throw new ArgumentNullException(nameof(Request));
        mode = Type;
        timeout = Timeout;
        onFailure = OnFailure;
    }

    /// <summary>For diagnostics: the mode, " to URL : " and the URL.</summary>
    public string name => $"{mode} to URL : {request.Url}";

    public static RequestWrapper Download(WebRequest Request, float Timeout, Action<byte[]>? OnSuccess, Action<float>? OnProgress, Action? OnFailure) =>
        new(Request, Mode.Download, Timeout, OnFailure) { onDownloadFinish = OnSuccess, onProgress = OnProgress };

    public static RequestWrapper Upload(WebRequest Request, float Timeout, Action? OnSuccess, Action<float>? OnProgress, Action? OnFailure) =>
        new(Request, Mode.Upload, Timeout, OnFailure) { onUploadFinish = OnSuccess, onProgress = OnProgress };

    public static RequestWrapper CallAPI(WebRequest Request, float Timeout, Action<string>? OnSuccess, Action? OnFailure) =>
        new(Request, Mode.APICall, Timeout, OnFailure) { onAPIReceive = OnSuccess };

    /// <summary>Sends the request now and notes the game time of this frame.</summary>
    public void Start()
    {
        request.Send();
        startTime = (float)Time.Now;
    }

    /// <summary>Reports progress; true when the request is over: answered, failed, or out of time.</summary>
    public bool Process()
    {
        if (mode == Mode.Upload)
            Deliver(onProgress, request.UploadProgress);
        else if (mode == Mode.Download)
            Deliver(onProgress, request.DownloadProgress);
        if (request.IsDone || request.IsNetworkError)
            return true;
        return (float)Time.Now - startTime >= timeout;
    }

    /// <summary>Tells the caller how it ended, then stops and releases the engine request. Only the first call acts.</summary>
    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        try
        {
            if (request.IsNetworkError || !request.IsDone)
            {
                Deliver(onFailure);
                return;
            }
            switch (mode)
            {
                case Mode.APICall:
                    if (request.StatusCode is 200 or 202)
                    {
                        var received = onAPIReceive;
                        onAPIReceive = null;
                        DeliverOrFail(received, request.Text);
                    }
                    else
                    {
                        Deliver(onFailure);
                    }
                    break;
                case Mode.Download:
                    var downloaded = onDownloadFinish;
                    onDownloadFinish = null;
                    DeliverOrFail(downloaded, request.Data);
                    break;
                case Mode.Upload:
                    var uploaded = onUploadFinish;
                    onUploadFinish = null;
                    Deliver(uploaded);
                    break;
            }
        }
        finally
        {
            onProgress = null;
            onFailure = null;
            request.Abort();
            request.Dispose();
        }
    }

    // A failing callback is the caller's fault; it must not stop the queue that serves every other caller.
    private void Deliver(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"callback of {name}");
        }
    }

    // A success handler that throws did not take the answer: the caller hears of a failure, so it can retry.
    private void DeliverOrFail<TValue>(Action<TValue>? callback, TValue value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"callback of {name}; reported as a failure");
            Deliver(onFailure);
        }
    }

    private void Deliver<TValue>(Action<TValue>? callback, TValue value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"callback of {name}");
        }
    }
}
