using System.Net.NetworkInformation;
using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Knows whether the backend can be reached: every period of game time it sends a HEAD request to the backend's
/// base address; any HTTP answer counts as reachable, a refused connection or a time-out as not. After a probe
/// that reached it the next waits <c>reachablePeriodSeconds</c>. One probe at a time; none while the app is in the
/// background, one at once when it comes back.
/// </summary>
internal sealed class ConnectivityMonitor(World world, Func<string?>? address, double periodSeconds, double reachablePeriodSeconds,
    TimeSpan timeout, Action<bool> changed)
{
    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private bool probing;
    private bool paused;
    private double nextProbeAt;

    /// <summary>The last known state. Reachable until a probe says otherwise, so the start does not flash an offline alert.</summary>
    public bool Available { get; private set; } = true;

    /// <summary>Probes finished so far.</summary>
    public int ProbesCompleted { get; private set; }

    /// <summary>Runs on the main thread after every finished probe, with its result.</summary>
    public event Action<bool>? Probed;

    /// <summary>Called every frame with the game time.</summary>
    public void Tick(double now)
    {
        if (paused || probing || now < nextProbeAt)
            return;
        probing = true;
        _ = RunProbe(address?.Invoke());
    }

    public void SetPaused(bool value)
    {
        paused = value;
        if (!value)
            nextProbeAt = 0;
    }

    private async Task RunProbe(string? target)
    {
        bool up = await Probe(target, timeout).ConfigureAwait(false);
        world.Dispatcher.Post(() => Finish(up));
    }

    private void Finish(bool up)
    {
        probing = false;
        ProbesCompleted++;
        nextProbeAt = Time.Now + (up ? reachablePeriodSeconds : periodSeconds);
        if (up != Available)
        {
            Available = up;
            changed(up);
        }
        Probed?.Invoke(up);
    }

    /// <summary>True when the address answers HTTP at all; without a usable address, whether any network is up.</summary>
    private static async Task<bool> Probe(string? target, TimeSpan timeout)
    {
        if (!Uri.TryCreate(target, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return NetworkInterface.GetIsNetworkAvailable();
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return false;
        }
    }
}
