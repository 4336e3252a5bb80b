using System.Diagnostics.Tracing;

namespace QuarnBenchmarks;

/// <summary>
/// Finds what the ready game allocates per frame: the main thread's exact bytes per frame over 600 frames of the
/// window host, then 20,000 frames of the world with the runtime's allocation ticks (one event per about 100 KB
/// allocated by any thread, naming the type allocated then) counted by type.
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --alloc-types</c>.
/// </summary>
public static class AllocProbe
{
    public static void Run()
    {
        using var game = new ReadyGame();
        // exact, on the main thread: what the host's frames allocate
        var allocating = new List<string>();
        long total = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunOneFrame(1f / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes != 0)
                allocating.Add($"{i}:{bytes}");
        }
        Console.WriteLine($"main thread: {total / 600.0:0.#} B per frame over 600 frames; frames that allocated (frame:bytes): {string.Join(" ", allocating.Take(40))}");
        using var listener = new Ticks();
        for (int i = 0; i < 20000; i++)
            game.Host.World.Frame(1f / 60);
        // the runtime hands allocation events to the listener on its own thread, a little later
#pragma warning disable RS0030
        Thread.Sleep(500);
#pragma warning restore RS0030
        List<string> names;
        lock (listener.Names)
            names = [.. listener.Names];
        Console.WriteLine("allocated types: " + string.Join(", ", names.GroupBy(n => n).Select(g => $"{g.Key} x{g.Count()}")));
        // a closure's name says only its number: name the types of the project that declare one of that name
        foreach (var name in names.Distinct().Where(n => n.StartsWith("<>", StringComparison.Ordinal)))
        {
            var owners = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a.GetName().Name?.StartsWith("Quarn", StringComparison.Ordinal) == true)
                .SelectMany(a => a.GetTypes())
                .Where(t => t.GetNestedType(name, System.Reflection.BindingFlags.NonPublic) != null)
                .Select(t => t.FullName);
            Console.WriteLine($"{name} is declared in: {string.Join(", ", owners)}");
        }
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
            if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload != null)
            {
                int idx = e.PayloadNames!.IndexOf("TypeName");
                lock (Names)
                    Names.Add(idx >= 0 ? e.Payload[idx]?.ToString() ?? "?" : "?");
            }
        }
    }
}
