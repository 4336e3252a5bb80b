using System.Diagnostics;
using System.Text;

namespace QuarnLoadTest;

/// <summary>
/// One simulated client: sends one kind of request in a loop until the phase ends, timing each answer. A null
/// body makes it a GET.
/// </summary>
internal sealed class LoadClient(HttpClient http, string path, Func<int, string>? body, string apiKey, string? session = null)
{
    public List<double> LatenciesMs { get; } = [];

    public int Errors { get; private set; }

    /// <summary>Answers of 200, which for the collector means every event of the request was kept.</summary>
    public int Succeeded { get; private set; }

    public async Task RunAsync(PhaseLimit limit)
    {
        for (int n = 0; limit.Take(); n++)
        {
            using var request = body == null
                ? new HttpRequestMessage(HttpMethod.Get, path)
                : new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body(n), Encoding.UTF8, "application/json") };
            request.Headers.Add("x-api-key", apiKey);
            if (session != null)
                request.Headers.Add("x-player-session", session);
            long start = Stopwatch.GetTimestamp();
            try
            {
                using var answer = await http.SendAsync(request, limit.Token);
                await answer.Content.ReadAsByteArrayAsync(limit.Token);
                if (answer.IsSuccessStatusCode)
                    Succeeded++;
                else
                    Errors++;
            }
            catch (OperationCanceledException) when (limit.Token.IsCancellationRequested)
            {
                return; // the phase ended mid-request: not counted
            }
            catch (HttpRequestException)
            {
                Errors++;
            }
            LatenciesMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
