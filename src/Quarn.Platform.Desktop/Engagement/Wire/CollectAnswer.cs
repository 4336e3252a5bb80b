namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>How many events of a batch the collector took.</summary>
internal sealed class CollectAnswer
{
    public int accepted;
    public int kept;
}
