namespace QuarnWire.Faults;

/// <summary>
/// A fault for one path, as "/cloudsave/?gettime" is sent (a trailing "*" matches every path that begins so).
/// A delay holds the answer back; then the connection is dropped, a garbage body is sent, or the status is
/// answered, in that order of precedence; with none of those the normal answer follows the delay.
/// </summary>
public sealed class FaultSetting
{
    public string path = "";
    public int delay_ms;
    public int status;
    public bool drop;
    public bool garbage;
    // How many requests the fault applies to; 0 means every request until reset.
    public int times;
}
