using BenchmarkDotNet.Attributes;

namespace QuarnBenchmarks;

/// <summary>
/// One frame of the ready game (the sample game screen in the window host, the backend on 127.0.0.1), as it runs
/// now, keeping the picture when nothing visible changed, against the same frame drawn and presented every time
/// (the host before kept frames). The allocated column is the bytes per frame. Needs a display or offscreen GL.
/// </summary>
[MemoryDiagnoser]
public class ReadyGameBenchmarks
{
    private ReadyGame game = null!;

    [GlobalSetup]
    public void Setup() => game = new ReadyGame();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Baseline = true, Description = "ready game frame, drawn and presented every time")]
    public bool DrawnEveryFrame()
    {
        game.Host.Redraw();
        return game.Host.RunOneFrame(1f / 60);
    }

    [Benchmark(Description = "ready game frame, picture kept when unchanged")]
    public bool Kept() => game.Host.RunOneFrame(1f / 60);
}
