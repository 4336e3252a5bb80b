using System.Net;
using System.Net.Sockets;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>
/// A moto S3 server on a free 127.0.0.1 port for the whole test class; <see cref="Missing"/> says why it could not
/// start (tests that need it skip with that reason).
/// </summary>
public sealed class MotoServer : IAsyncLifetime
{
    private ChildProgram? process;

    /// <summary>
    /// Set before the server is known to answer, so a filled value does not mean it runs; check
    /// Missing for that.
    /// </summary>
    public string ServiceUrl { get; private set; } = "";

    public string? Missing { get; private set; }

    public async ValueTask InitializeAsync()
    {
        int port = FreePort();
        try
        {
            process = ChildProgram.Start("moto_server", ["-H", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Missing = $"moto_server is not installed ({e.Message})";
            return;
        }
        ServiceUrl = $"http://127.0.0.1:{port}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
                break;
            try
            {
                using var response = await http.GetAsync(ServiceUrl + "/moto-api/");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
            catch (TaskCanceledException)
            {
            }
        }
        Missing = process.HasExited
            ? $"moto_server ended before it listened: {string.Join(" | ", process.Lines.TakeLast(5))}"
            : "moto_server did not start listening within 30 s";
    }

    public ValueTask DisposeAsync()
    {
        // kills it (and what it started) when it still runs
        process?.Dispose();
        return ValueTask.CompletedTask;
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose; the listener is released on return so that the server
        // can take the port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
