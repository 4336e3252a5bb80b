namespace QuarnBenchmarks;

/// <summary>The machine's load averages (1, 5, 15 minutes), printed with every whole-process figure.</summary>
public static class IdleCostLoad
{
    public static string Read()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
