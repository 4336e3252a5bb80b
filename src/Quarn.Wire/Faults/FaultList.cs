namespace QuarnWire.Faults;

/// <summary>The faults in force on the instance that answers, and the address of that instance.</summary>
public sealed class FaultList
{
    public const string InstanceScope =
        "faults are kept in this instance's memory: they act only on requests this instance answers, and a restart clears them; " +
        "behind a proxy, set them on each instance by its own address";

    public FaultSetting[]? faults;
    public string scope = InstanceScope;
    // the address the instance listens on, so that a list read through a proxy says which instance it came from
    public string instance = "";
}
