using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace QuarnTesting;

/// <summary>
/// A scripted HTTP server on 127.0.0.1 with a fresh port (and, when asked, an https listener with a self-signed
/// certificate). Routes can be added at any time; the answers that fault cases need (hang, gated, slow, drop)
/// are ready-made, and each reports its arrival and its client's disconnect through signals named by an id.
/// Use it as a class fixture (xunit starts and stops it), or with <see cref="StartAsync(bool)"/>.
/// </summary>
public partial class LoopbackServer : IAsyncLifetime, IDisposable
{
    private readonly bool secure;
    private readonly X509Certificate2? serverCertificate;
    private readonly LoopbackRoutes routes = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> arrivals = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> disconnects = new();
    private readonly ConcurrentQueue<string> arrivalOrder = new();
    private WebApplication? app;
    private CancellationTokenSource stopping = new();
    private int requests;

    /// <summary>A server not started yet; <paramref name="https"/> adds a listener with a certificate no client trusts.</summary>
    public LoopbackServer(bool https = false) => secure = https;

    /// <summary>A server not started yet whose https listener presents <paramref name="certificate"/> (with its key).</summary>
    public LoopbackServer(X509Certificate2 certificate)
    {
        secure = true;
        serverCertificate = certificate;
    }

    /// <summary>The port of the plain-http listener; 0 before the first start. A restart keeps it.</summary>
    public int Port { get; private set; }

    /// <summary>The plain-http address, "http://127.0.0.1:port".</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>The https address, or "" when the server has no https listener.</summary>
    public string SecureAddress { get; private set; } = "";

    /// <summary>Requests that reached a route or the fallback, since the start.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>The ids of <see cref="Arrive"/>, <see cref="Hang"/> and <see cref="Gated"/> answers, in the order their requests arrived.</summary>
    public IReadOnlyList<string> Arrivals => [.. arrivalOrder];

    /// <summary>The plain-http address of <paramref name="path"/>.</summary>
    public string Url(string path) => Address + path;

    /// <summary>The https address of <paramref name="path"/>.</summary>
    public string SecureUrl(string path) =>
        secure ? SecureAddress + path : throw new InvalidOperationException("this server was made without https");

    /// <summary>Starts a server with no routes yet.</summary>
    public static async Task<LoopbackServer> StartAsync(bool https = false)
    {
        var server = new LoopbackServer(https);
        await server.InitializeAsync();
        return server;
    }

    /// <summary>Starts a server from synchronous code (a test class's constructor), away from the test's context.</summary>
    public static LoopbackServer Start(bool https = false) =>
        Task.Run(() => StartAsync(https)).GetAwaiter().GetResult();

    /// <summary>Starts this server from synchronous code, away from the test's context.</summary>
    public void Start() => Task.Run(async () => await InitializeAsync()).GetAwaiter().GetResult();

    /// <summary>Stops this server from synchronous code, away from the test's context.</summary>
    public void Stop() => Task.Run(StopAsync).GetAwaiter().GetResult();

    /// <summary>
    /// Answers requests for <paramref name="pattern"/> ("/file/{name}", "/status/{code:int}"), of any method or of
    /// <paramref name="method"/> alone. A later route for the same pattern and method replaces the earlier one.
    /// </summary>
    public LoopbackServer Map(string pattern, Func<HttpContext, RouteArgs, Task> answer, string? method = null)
    {
        routes.Add(pattern, method, answer);
        return this;
    }

    /// <summary>Answers requests for <paramref name="pattern"/> with a result made from the route's values.</summary>
    public LoopbackServer Map(string pattern, Func<HttpContext, RouteArgs, IResult> answer, string? method = null) =>
        Map(pattern, (context, args) => answer(context, args).ExecuteAsync(context), method);

    /// <summary>Answers every request that no route takes; by default 404.</summary>
    public LoopbackServer Fallback(Func<HttpContext, Task> answer)
    {
        routes.Fallback = answer ?? throw new ArgumentNullException(nameof(answer));
        return this;
    }

    /// <summary>
    /// When set, every connection to the plain-http listener is answered with these bytes as they stand (status
    /// line, headers and body, with no header added) once its request head has arrived, and then closed: for
    /// answers that HTTP servers never write, such as one without a "Date" header. When it gives null the
    /// connection is held unanswered until the client leaves or the server stops.
    /// </summary>
    public Func<byte[]?>? RawAnswer { get; set; }

    /// <summary>Lets a <see cref="Gated"/> answer send the rest of its body, and makes a <see cref="DropAtGate"/> answer drop.</summary>
    public void OpenGate(string id) => Signal(gates, id).TrySetResult();

    /// <summary>Completed when a request with the id <paramref name="id"/> has arrived.</summary>
    public Task Arrived(string id) => Signal(arrivals, id).Task;

    /// <summary>Completed when the client of <paramref name="id"/> went away before the answer ended.</summary>
    public Task Disconnected(string id) => Signal(disconnects, id).Task;

    /// <summary>Notes the arrival of the request <paramref name="id"/> (answers that take their time do it first).</summary>
    public void Arrive(string id)
    {
        arrivalOrder.Enqueue(id);
        Signal(arrivals, id).TrySetResult();
    }

    /// <summary>A loopback address on which nothing listens, for a refused connection.</summary>
    public static string RefusingUrl(string path = "/") => $"http://127.0.0.1:{ClosedPort()}{path}";

    /// <summary>A loopback port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts listening: on a fresh port the first time, on the same port again after <see cref="StopAsync"/>.</summary>
    public async ValueTask InitializeAsync()
    {
        if (app != null)
            return;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // an answer a test left running must not hold the stop up
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        stopping = new CancellationTokenSource();
        X509Certificate2? certificate = secure ? serverCertificate ?? SelfSignedCertificate.Create() : null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, Port, listen => listen.Use(next => connection => AnswerRaw(connection, next)));
            if (certificate != null)
                kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
        });
        var started = builder.Build();
        started.Run(Answer);
        await started.StartAsync();
        var addresses = started.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        Port = new Uri(addresses.First(a => a.StartsWith("http://", StringComparison.Ordinal))).Port;
        SecureAddress = addresses.FirstOrDefault(a => a.StartsWith("https://", StringComparison.Ordinal)) ?? "";
        app = started;
    }

    /// <summary>Stops listening; connections are refused until <see cref="InitializeAsync"/> starts it again on its port.</summary>
    public async Task StopAsync()
    {
        var running = app;
        app = null;
        if (running == null)
            return;
        foreach (var gate in gates.Values)
            gate.TrySetResult();
        await stopping.CancelAsync();
        await running.StopAsync();
        await running.DisposeAsync();
    }

    /// <summary>Opens every gate and stops the server.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens every gate and stops the server, from synchronous code.</summary>
    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    private async Task AnswerRaw(ConnectionContext connection, ConnectionDelegate next)
    {
        var raw = RawAnswer;
        if (raw == null)
        {
            await next(connection);
            return;
        }
        Interlocked.Increment(ref requests);
        var input = connection.Transport.Input;
        try
        {
            while (true)
            {
                var read = await input.ReadAsync(stopping.Token);
                var head = System.Text.Encoding.ASCII.GetString(System.Buffers.BuffersExtensions.ToArray(read.Buffer));
                input.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                if (head.Contains("\r\n\r\n", StringComparison.Ordinal))
                    break;
                if (read.IsCompleted)
                    return;
            }
            var answer = raw();
            if (answer == null)
                await input.ReadAsync(stopping.Token); // ends when the client leaves
            else
                await connection.Transport.Output.WriteAsync(answer, stopping.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await connection.Transport.Output.CompleteAsync();
    }

    private Task Answer(HttpContext context)
    {
        Interlocked.Increment(ref requests);
        return routes.Answer(context);
    }

    private static TaskCompletionSource Signal(ConcurrentDictionary<string, TaskCompletionSource> signals, string id) =>
        signals.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
}
