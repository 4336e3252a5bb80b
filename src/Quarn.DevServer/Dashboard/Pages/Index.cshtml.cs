using System.Text;
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Health;
using QuarnDevServer.Hosting;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>
/// The game's health for a range of days and a platform: the charts, their numbers as tables with a CSV each,
/// the cohort retention table and the event explorer. The page's script draws each chart from its table.
/// </summary>
public sealed class HealthModel : DashboardPage
{
    [BindProperty(SupportsGet = true)] public string From { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string To { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string Platform { get; set; } = "";

    // "source:name" of the explorer's event, and the parameter to split it by
    [BindProperty(SupportsGet = true)] public string Event { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string Param { get; set; } = "";

    internal HealthReport Report { get; private set; } = new();

    internal HealthEventList Events { get; private set; } = new();

    internal HealthChart? Explorer { get; private set; }

    /// <summary>The range's part of an address, for the CSV links.</summary>
    internal string Query => $"from={Uri.EscapeDataString(Report.from)}&to={Uri.EscapeDataString(Report.to)}&platform={Uri.EscapeDataString(Report.platform)}";

    /// <summary>The explorer's part of an address.</summary>
    internal string ExplorerQuery => $"&event={Uri.EscapeDataString(Event)}&param={Uri.EscapeDataString(Param)}";

    public async Task OnGetAsync()
    {
        // a range that is not valid says why and shows the last 30 days
        Report = Outcome<HealthReport>((await HealthEndpoints.ReportAsync(Database, Settings, From, To, Platform)).Result)
                 ?? Outcome<HealthReport>((await HealthEndpoints.ReportAsync(Database, Settings, null, null, null)).Result)!;
        Events = HealthQueries.Events(Database);
        if (Event.Length > 0 && Problem == null)
            Explorer = Outcome<HealthChart>(Explore().Result);
    }

    /// <summary>The whole report as JSON, as "/admin/health" answers it.</summary>
    public async Task<IActionResult> OnGetDataAsync()
    {
        var answer = (await HealthEndpoints.ReportAsync(Database, Settings, From, To, Platform)).Result;
        return answer is WireOk<HealthReport> ok ? Content(WireJson.Write(ok.Value), "application/json; charset=utf-8") : BadRequest(((WireError)answer).Reason);
    }

    /// <summary>One chart's numbers, the cohort table ("retention") or the explorer ("explorer") as a CSV file.</summary>
    public async Task<IActionResult> OnGetCsvAsync(string? chart)
    {
        var id = chart ?? "";
        string text;
        if (id == "explorer")
        {
            if (Explore().Result is not WireOk<HealthChart> explored)
                return BadRequest("pick an event and a range");
            text = HealthEndpoints.Csv(explored.Value);
        }
        else
        {
            if ((await HealthEndpoints.ReportAsync(Database, Settings, From, To, Platform)).Result is not WireOk<HealthReport> ok)
                return BadRequest("the range is not valid");
            if (id == "retention")
                text = HealthEndpoints.Csv(ok.Value.retention);
            else if (ok.Value.charts.FirstOrDefault(c => c.id == id) is { } found)
                text = HealthEndpoints.Csv(found);
            else
                return NotFound();
            id = $"{id}-{ok.Value.from}-{ok.Value.to}";
        }
        // the name is made of our own chart ids and dates only
        return File(Encoding.UTF8.GetBytes(text), "text/csv; charset=utf-8", $"health-{id}.csv");
    }

    private ServerSettings Settings => HttpContext.Settings();

    private Microsoft.AspNetCore.Http.HttpResults.Results<WireOk<HealthChart>, WireError> Explore()
    {
        var split = Event.IndexOf(':', StringComparison.Ordinal);
        var (source, name) = split > 0 ? (Event[..split], Event[(split + 1)..]) : ("analytics", Event);
        return HealthEndpoints.Explore(Database, Settings, From, To, Platform, source, name, Param);
    }
}
