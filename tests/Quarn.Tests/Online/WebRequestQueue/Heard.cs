namespace QuarnTests.Online.WebRequestQueue;

/// <summary>What one caller of the queue heard back.</summary>
internal sealed class Heard
{
    public int Successes { get; private set; }
    public int Failures { get; private set; }
    public int Calls => Successes + Failures;
    public string? Text { get; private set; }
    public byte[]? Data { get; private set; }
    public List<float> Progress { get; } = [];

    /// <summary>Runs inside the success callback, after it was counted.</summary>
    public Action? Then { get; init; }

    /// <summary>Runs inside the failure callback, after it was counted.</summary>
    public Action? ThenOnFailure { get; init; }

    public void OnText(string text)
    {
        Successes++;
        Text = text;
        Then?.Invoke();
    }

    public void OnData(byte[] data)
    {
        Successes++;
        Data = data;
        Then?.Invoke();
    }

    public void OnDone()
    {
        Successes++;
        Then?.Invoke();
    }

    public void OnFailure()
    {
        Failures++;
        ThenOnFailure?.Invoke();
    }

    public void OnProgress(float progress) => Progress.Add(progress);
}
