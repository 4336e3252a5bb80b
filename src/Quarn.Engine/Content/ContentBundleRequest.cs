namespace QuarnEngine.Content;

/// <summary>A bundle loading in the background; done on the main thread, at the start of a frame.</summary>
public sealed class ContentBundleRequest : IAsyncOperation
{
    private Action<ContentBundleRequest>? completed;

    internal ContentBundleRequest()
    {
    }

    /// <inheritdoc />
    public bool IsDone { get; private set; }

    /// <summary>The loaded bundle once done; null when the file gave no bundle (the reason is in the log).</summary>
    public ContentBundle? Bundle { get; private set; }

    /// <summary>0 while loading, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once on the main thread when done; a handler added after that runs at once.</summary>
    public event Action<ContentBundleRequest>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete(ContentBundle? bundle)
    {
        Bundle = bundle;
        IsDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "bundle load completion handler");
        }
    }
}
