namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The remote values in force.</summary>
internal sealed class RemoteValuesAnswer
{
    public RemoteValueRecord[] values = [];
}
