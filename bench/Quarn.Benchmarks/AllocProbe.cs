using System.Diagnostics.Tracing;

namespace Quarn.Benchmarks;

/// <summary>
/// Finds what the ready game allocates per frame: 20,000 frames of the world, with the runtime's allocation ticks
/// (one event per about 100 KB allocated, naming the type allocated then) counted by type.
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --alloc-types</c>.
/// </summary>
public static class AllocProbe
{
    public static void Run()
    {
        using var game = new ReadyGame();
        using var listener = new Ticks();
        for (int i = 0; i < 20000; i++)
            game.Host.World.Frame(1f / 60);
        Thread.Sleep(500);
        lock (listener.Names)
            Console.WriteLine("TYPES " + string.Join(", ", listener.Names.GroupBy(n => n).Select(g => $"{g.Key} x{g.Count()}")));
    }

    private sealed class Ticks : EventListener
    {
        public readonly List<string> Names = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick") && e.Payload != null)
            {
                int idx = e.PayloadNames!.IndexOf("TypeName");
                lock (Names)
                    Names.Add(idx >= 0 ? e.Payload[idx]?.ToString() ?? "?" : "?");
            }
        }
    }
}
