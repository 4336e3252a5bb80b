/*
 * Builds a push message from the form and hands it to PushEndpoints.Send with the database, the
 * settings and the shared PushSignal. The registered devices are read again after each POST, sent
 * or not, because the page model is new for each request.
 */
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Push;
using QuarnDevServer.Wire;
using QuarnWire.Push;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>Queues a push message for one device or for every registered one.</summary>
public sealed class PushModel : DashboardPage
{
    [BindProperty(SupportsGet = true)]
    public string Device { get; set; } = "";

    [BindProperty] public string Title { get; set; } = "";
    [BindProperty] public string Body { get; set; } = "";
    [BindProperty] public string GiftId { get; set; } = "";
    [BindProperty] public string Link { get; set; } = "";

    internal Dictionary<string, long> Registered { get; private set; } = [];

    public void OnGet() => Registered = PushEndpoints.Registered(Database);

    public void OnPost()
    {
        var settings = HttpContext.Settings();
        var result = Outcome<PushSendResult>(PushEndpoints.Send(WireBody<PushSend>.Of(new PushSend
        {
            device_id = Device.Trim(),
            message = new PushMessage { title = Title, body = Body, giftID = GiftId.Trim(), url = Link.Trim() },
        }), Database, settings, HttpContext.RequestServices.GetRequiredService<PushSignal>()).Result);
        if (result != null)
        {
            // The count comes from the endpoint's result; 0 takes the plural text, "Queued for 0
            // devices."
            Notice = result.queued == 1 ? "Queued for 1 device." : $"Queued for {result.queued} devices.";
            // Device is kept, so the next message starts with the same target.
            Title = Body = GiftId = Link = "";
        }
        Registered = PushEndpoints.Registered(Database);
    }
}
