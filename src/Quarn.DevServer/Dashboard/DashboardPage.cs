using Microsoft.AspNetCore.Mvc.RazorPages;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Dashboard;

/// <summary>What every dashboard page shares: the server's database and the line that says how the last action went.</summary>
public abstract class DashboardPage : PageModel
{
    /// <summary>What the last action did, shown in green.</summary>
    public string? Notice { get; protected set; }

    /// <summary>Why the last action did nothing, shown in red; the form keeps what was typed.</summary>
    public string? Problem { get; protected set; }

    internal Database Database => HttpContext.RequestServices.GetRequiredService<Database>();

    /// <summary>Reads a feature's answer: its record on success, else its one-line reason in <see cref="Problem"/>.</summary>
    internal T? Outcome<T>(IResult result) where T : class
    {
        switch (result)
        {
            case WireOk<T> ok:
                return ok.Value;
            case WireError error:
                Problem = error.Reason;
                return null;
            default:
                Problem = "the server gave an answer the dashboard does not know";
                return null;
        }
    }
}
