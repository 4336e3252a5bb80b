using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Collector;
using QuarnWire.Collector;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>
/// The events the analytics, attribution, crash, social and support stand-ins send, newest first; the page's
/// script asks for what came after the newest row every second.
/// </summary>
public sealed class AnalyticsModel : DashboardPage
{
    private const int Shown = 100;
    private const int Batch = 200;

    internal static readonly string[] Sources = ["", "analytics", "attribution", "crash", "social", "support"];

    [BindProperty(SupportsGet = true)] public string Source { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string Device { get; set; } = "";

    internal long After { get; private set; }

    internal List<(long Id, string DeviceId, CollectedEvent Event)> Recent { get; private set; } = [];

    public void OnGet()
    {
        After = CollectorEndpoints.LastId(Database);
        // The newest rows, read in batches from a little before the end so the filter still finds some.
        var from = Math.Max(0, After - 5000);
        var rows = new List<(long, string, CollectedEvent)>();
        while (true)
        {
            var batch = CollectorEndpoints.After(Database, from, 1000);
            rows.AddRange(batch.Where(Matches));
            if (batch.Count < 1000)
                break;
            from = batch[^1].Id;
        }
        Recent = rows.TakeLast(Shown).Reverse().ToList();
    }

    public IActionResult OnGetEvents(long after)
    {
        var batch = CollectorEndpoints.After(Database, after, Batch);
        return new JsonResult(new
        {
            last = batch.Count > 0 ? batch[^1].Id : after,
            events = batch.Where(Matches).Select(e => new
            {
                received = e.Event.received, device = e.DeviceId, source = e.Event.source, name = e.Event.name, @params = e.Event.@params,
            }),
        });
    }

    private bool Matches((long Id, string DeviceId, CollectedEvent Event) e) =>
        (Source.Length == 0 || e.Event.source == Source) && (Device.Trim().Length == 0 || e.DeviceId == Device.Trim());
}
