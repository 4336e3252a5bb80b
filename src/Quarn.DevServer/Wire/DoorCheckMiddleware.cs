namespace QuarnDevServer.Wire;

/// <summary>
/// The text rules of <see cref="TextCheck"/> for what comes outside a body: query values, route values and the
/// dashboard's form fields. A value that breaks one is 400 with the place named, on every path, before any handler
/// or page sees it.
/// </summary>
internal sealed class DoorCheckMiddleware(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var problem = Problem(context);
        if (problem == null && context.Request.HasFormContentType && context.Request.Path.StartsWithSegments(Dashboard.DashboardSetup.Prefix))
        {
            try
            {
                var form = await context.Request.ReadFormAsync(context.RequestAborted);
                foreach (var (name, values) in form)
                {
                    problem = First(values, $"the form field {name}", TextCheck.IsIdName(TextCheck.SnakeName(name)));
                    if (problem != null)
                        break;
                }
            }
            catch (InvalidDataException e)
            {
                // the form reader's own refusals (U+0000 and other control characters, too many fields), thrown
                problem = $"the form cannot be read: {e.Message.TrimEnd('.')}";
            }
        }
        if (problem != null)
        {
            await WireError.BadRequest(problem).ExecuteAsync(context);
            return;
        }
        await next(context);
    }

    private static string? Problem(HttpContext context)
    {
        foreach (var (name, values) in context.Request.Query)
        {
            if (TextCheck.Check(name, "a query name", isId: true) is { } badName)
                return badName;
            if (First(values, $"the query value {name}", isId: true) is { } found)
                return found;
        }
        foreach (var (name, value) in context.Request.RouteValues)
        {
            if (value is string text && TextCheck.Check(text, $"the path part {{{name}}}", isId: true) is { } found)
                return found;
        }
        return null;
    }

    private static string? First(Microsoft.Extensions.Primitives.StringValues values, string where, bool isId)
    {
        foreach (var value in values)
        {
            if (value != null && TextCheck.Check(value, where, isId) is { } found)
                return found;
        }
        return null;
    }
}
