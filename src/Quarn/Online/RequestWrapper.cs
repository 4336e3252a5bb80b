using Quarn.Engine;
using Quarn.Engine.Networking;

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

    public readonly WebRequest www;
    public readonly Mode mode;
    public Action? onFailure;
    public readonly float timeout;
    public float startTime;
    public Action<string>? onAPIReceive;
    public Action? onUploadFinish;
    public Action<byte[]>? onDownloadFinish;
    public Action<float>? onProgress;

    private bool finished;

    public RequestWrapper(WebRequest WWW, Mode Type, float Timeout, Action? OnFailure)
    {
        www = WWW ?? throw new ArgumentNullException(nameof(WWW));
        mode = Type;
        timeout = Timeout;
        onFailure = OnFailure;
    }

    /// <summary>For diagnostics: the mode, " to URL : " and the URL.</summary>
    public string name => $"{mode} to URL : {www.Url}";

    public static RequestWrapper Download(WebRequest WWW, float Timeout, Action<byte[]>? OnSuccess, Action<float>? OnProgress, Action? OnFailure) =>
        new(WWW, Mode.Download, Timeout, OnFailure) { onDownloadFinish = OnSuccess, onProgress = OnProgress };

    public static RequestWrapper Upload(WebRequest WWW, float Timeout, Action? OnSuccess, Action<float>? OnProgress, Action? OnFailure) =>
        new(WWW, Mode.Upload, Timeout, OnFailure) { onUploadFinish = OnSuccess, onProgress = OnProgress };

    public static RequestWrapper CallAPI(WebRequest WWW, float Timeout, Action<string>? OnSuccess, Action? OnFailure) =>
        new(WWW, Mode.APICall, Timeout, OnFailure) { onAPIReceive = OnSuccess };

    /// <summary>Sends the request now and notes the game time of this frame.</summary>
    public void Start()
    {
        www.Send();
        startTime = (float)Time.Now;
    }

    /// <summary>Reports progress; true when the request is over: answered, failed, or out of time.</summary>
    public bool Process()
    {
        if (mode == Mode.Upload)
            Deliver(onProgress, www.UploadProgress);
        else if (mode == Mode.Download)
            Deliver(onProgress, www.DownloadProgress);
        if (www.IsDone || www.IsNetworkError)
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
            if (www.IsNetworkError || !www.IsDone)
            {
                Deliver(onFailure);
                return;
            }
            switch (mode)
            {
                case Mode.APICall:
                    if (www.StatusCode is 200 or 202)
                    {
                        var received = onAPIReceive;
                        onAPIReceive = null;
                        Deliver(received, www.Text);
                    }
                    else
                    {
                        Deliver(onFailure);
                    }
                    break;
                case Mode.Download:
                    var downloaded = onDownloadFinish;
                    onDownloadFinish = null;
                    Deliver(downloaded, www.Data);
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
            www.Abort();
            www.Dispose();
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
