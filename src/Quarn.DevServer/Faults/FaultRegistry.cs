using QuarnWire.Faults;

namespace QuarnDevServer.Faults;

/// <summary>
/// The faults in force, by path; kept in memory, so a restart clears them. Deliberately per instance: a fault
/// tests how clients meet one failing machine, and the answer of "/admin/faults" says so.
/// </summary>
internal sealed class FaultRegistry
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, FaultSetting> byPath = new(StringComparer.Ordinal);

    public void Set(FaultSetting fault)
    {
        lock (gate)
        {
            if (fault is { delay_ms: 0, status: 0, drop: false, garbage: false })
                byPath.Remove(fault.path);
            else
                byPath[fault.path] = Copy(fault);
        }
    }

    public void Clear()
    {
        lock (gate)
            byPath.Clear();
    }

    public FaultSetting[] List()
    {
        lock (gate)
            return byPath.Values.Select(Copy).ToArray();
    }

    /// <summary>The fault for a request, counting one use of it; an exact path wins over the longest prefix.</summary>
    public FaultSetting? Take(string pathAndQuery)
    {
        lock (gate)
        {
            if (byPath.Count == 0)
                return null;
            if (!byPath.TryGetValue(pathAndQuery, out var fault))
            {
                fault = byPath.Values
                    .Where(f => f.path.EndsWith('*') && pathAndQuery.StartsWith(f.path[..^1], StringComparison.Ordinal))
                    .MaxBy(f => f.path.Length);
                if (fault == null)
                    return null;
            }
            if (fault.times > 0 && --fault.times == 0)
                byPath.Remove(fault.path);
            return Copy(fault);
        }
    }

    private static FaultSetting Copy(FaultSetting f) => new()
    {
        path = f.path, delay_ms = f.delay_ms, status = f.status, drop = f.drop, garbage = f.garbage, times = f.times,
    };
}
