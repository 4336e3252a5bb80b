using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace QuarnDevServer.Wire;

/// <summary>Reads a request body as UTF-8 text, never more than a limit.</summary>
internal static class RequestText
{
    public static async Task<(string Text, WireError? Error)> ReadAsync(HttpContext context, long limit)
    {
        var tooLarge = new WireError(StatusCodes.Status413PayloadTooLarge, $"body is larger than {limit} bytes");
        if (context.Request.ContentLength > limit)
            return ("", tooLarge);
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
            sizeFeature.MaxRequestBodySize = limit;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit)
                    return ("", tooLarge);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return ("", tooLarge);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            // below Kestrel's minimum data rate: the client's doing, so an answer and no error line
            return ("", new WireError(StatusCodes.Status408RequestTimeout, "the body came too slowly"));
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or BadHttpRequestException)
        {
            // the client went away or broke off its body; nobody reads this answer
            return ("", WireError.BadRequest("the body was cut short"));
        }
        try
        {
            return (new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (DecoderFallbackException)
        {
            return ("", WireError.BadRequest("body is not UTF-8 text"));
        }
    }
}
