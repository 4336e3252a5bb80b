namespace QuarnDevServer.Hosting;

/// <summary>Writes each request's method and path (after the action is taken from the query) to the journal.</summary>
internal sealed class RequestJournalMiddleware(RequestDelegate next, RequestJournal journal)
{
    public Task InvokeAsync(HttpContext context)
    {
        journal.Add(context.Request.Method, context.Request.Path.Value ?? "/");
        return next(context);
    }
}
