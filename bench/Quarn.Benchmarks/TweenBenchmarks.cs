using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuarnEngine;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnBenchmarks;

/// <summary>
/// One update of N running tweens against a plain loop doing the same eased lerps on N values, at 1,000, 10,000
/// and 100,000, so that both the overhead and the scaling show.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private World world = null!;
    private Vector3[] values = [];
    private Vector3[] starts = [];
    private Vector3[] ends = [];
    private float[] elapsed = [];

    /// <summary>Running tweens (and plain values).</summary>
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        values = new Vector3[Count];
        starts = new Vector3[Count];
        ends = new Vector3[Count];
        elapsed = new float[Count];
        world = new World();
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("T" + i).AddComponent<Transform>();
            // long enough never to finish during the run
            t.TweenScale(new Vector3(2, 3, 1), 1e9f, Ease.OutCubic);
            starts[i] = Vector3.One;
            ends[i] = new Vector3(2, 3, 1);
        }
        Tweens.Update(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "plain loop: N eased lerps")]
    public void PlainLerps()
    {
        for (int i = 0; i < values.Length; i++)
        {
            elapsed[i] += 1f / 60;
            float t = Easing.Evaluate(Ease.OutCubic, MathF.Min(1, elapsed[i] / 1e9f));
            values[i] = Vector3.Lerp(starts[i], ends[i], t);
        }
    }

    [Benchmark(Description = "N running tweens, one update")]
    public void TweensUpdate() => Tweens.Update(1f / 60);
}
