using Microsoft.AspNetCore.Http;

namespace QuarnTesting;

/// <summary>The ready-made answers of fault cases; each takes its time on the request's own connection.</summary>
public partial class LoopbackServer
{
    /// <summary>Never answers: waits until the client goes away, then signals <see cref="Disconnected"/>.</summary>
    public async Task Hang(HttpContext context, string id)
    {
        Arrive(id);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            Signal(disconnects, id).TrySetResult();
        }
        catch (OperationCanceledException)
        {
            context.Abort(); // the server stops: the client sees the connection drop
        }
    }

    /// <summary>
    /// Sends the first half of <paramref name="body"/> with its full length announced, and the rest once the test
    /// opens the gate <paramref name="id"/>; a client leaving before then signals <see cref="Disconnected"/>.
    /// </summary>
    public async Task Gated(HttpContext context, string id, byte[] body)
    {
        Arrive(id);
        context.Response.ContentLength = body.Length;
        try
        {
            await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await Signal(gates, id).Task.WaitAsync(context.RequestAborted);
            await context.Response.Body.WriteAsync(body.AsMemory(body.Length / 2), context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            Signal(disconnects, id).TrySetResult();
        }
    }

    /// <summary>Announces <paramref name="announced"/> bytes, sends <paramref name="sent"/> zero bytes and drops the connection.</summary>
    public static async Task Drop(HttpContext context, int announced, int sent)
    {
        context.Response.ContentLength = announced;
        await context.Response.Body.WriteAsync(new byte[sent]);
        await context.Response.Body.FlushAsync();
        context.Abort();
    }

    /// <summary>As <see cref="Drop"/>, but the connection drops only once the test opens the gate <paramref name="id"/>.</summary>
    public async Task DropAtGate(HttpContext context, string id, int announced, int sent)
    {
        context.Response.ContentLength = announced;
        await context.Response.Body.WriteAsync(new byte[sent]);
        await context.Response.Body.FlushAsync();
        try
        {
            await Signal(gates, id).Task.WaitAsync(context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        context.Abort();
    }

    /// <summary>Sends <paramref name="chunks"/> as separate flushed writes, <paramref name="pause"/> apart.</summary>
    public static async Task Slow(HttpContext context, IEnumerable<byte[]> chunks, TimeSpan pause)
    {
        bool first = true;
        foreach (var chunk in chunks)
        {
            if (!first)
                await Task.Delay(pause, context.RequestAborted);
            first = false;
            await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
        }
    }

    /// <summary>Sends <paramref name="body"/> in flushed pieces of <paramref name="piece"/> bytes, announcing its length unless <paramref name="sized"/> is false (chunked).</summary>
    public static async Task Pieces(HttpContext context, byte[] body, int piece, bool sized = true)
    {
        if (sized)
            context.Response.ContentLength = body.Length;
        for (int offset = 0; offset < body.Length; offset += piece)
        {
            await context.Response.Body.WriteAsync(body.AsMemory(offset, Math.Min(piece, body.Length - offset)), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
        }
    }
}
