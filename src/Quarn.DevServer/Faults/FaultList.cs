namespace Quarn.DevServer.Faults;

/// <summary>The faults in force.</summary>
internal sealed class FaultList
{
    public FaultSetting[]? faults;
}
