/*
 * Backs the dashboard page that edits the faults kept in FaultRegistry. A set is sent through
 * FaultEndpoints.Set and counts as done only when Outcome gives a result, while remove and reset
 * call the registry directly. The handlers leave a notice or a problem and refresh the list, so
 * the page shows the state after the change.
 */
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Faults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Wire;
using QuarnWire.Faults;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>Sets, lists and removes the faults this instance injects.</summary>
public sealed class FaultsModel : DashboardPage
{
    [BindProperty] public string Path { get; set; } = "";
    [BindProperty] public int Status { get; set; }
    [BindProperty] public int DelayMs { get; set; }
    [BindProperty] public int Times { get; set; }
    [BindProperty] public bool Drop { get; set; }
    [BindProperty] public bool Garbage { get; set; }

    internal FaultSetting[] Faults { get; private set; } = [];

    private FaultRegistry Registry => HttpContext.RequestServices.GetRequiredService<FaultRegistry>();

    public void OnGet() => Faults = Registry.List();

    public void OnPostSet()
    {
        // A field that does not parse leaves its number at 0, so without this check a status of
        // "abc" would be sent as 0.
        if (!ModelState.IsValid)
            Problem = "status, delay and times must be whole numbers";
        else if (Outcome<FaultList>(FaultEndpoints.Set(WireBody<FaultSetting>.Of(new FaultSetting
        {
            path = Path.Trim(), status = Status, delay_ms = DelayMs, times = Times, drop = Drop, garbage = Garbage,
        }), Registry, HttpContext.RequestServices.GetRequiredService<ServerSettings>()).Result) != null)
        {
            // A setting with no status, delay, drop or garbage does nothing to a request, so it is
            // reported as a removal; a delay of 200 alone reads as a fault.
            Notice = Status == 0 && DelayMs == 0 && !Drop && !Garbage ? $"No fault on {Path.Trim()} now." : $"Fault set on {Path.Trim()}.";
            // Emptied only after success: a refused setting keeps its values for correction.
            Path = "";
            Status = DelayMs = Times = 0;
            Drop = Garbage = false;
        }
        Faults = Registry.List();
    }

    public void OnPostRemove()
    {
        // Only the path is given; the other fields keep their defaults.
        Registry.Set(new FaultSetting { path = Path });
        Notice = $"No fault on {Path} now.";
        Path = "";
        Faults = Registry.List();
    }

    public void OnPostReset()
    {
        Registry.Clear();
        Notice = "Every fault removed.";
        Faults = [];
    }

    /// <summary>
    /// The delay comes first, then a single answer: drop wins over garbage, and garbage over
    /// status. Delay 200 with drop and status 503 gives "delay 200 ms, then drop the connection".
    /// </summary>
    internal static string Describe(FaultSetting f)
    {
        var parts = new List<string>();
        if (f.delay_ms > 0)
            parts.Add($"delay {f.delay_ms} ms");
        if (f.drop)
            parts.Add("drop the connection");
        else if (f.garbage)
            parts.Add("answer garbage");
        else if (f.status > 0)
            parts.Add($"answer {f.status}");
        return string.Join(", then ", parts);
    }
}
