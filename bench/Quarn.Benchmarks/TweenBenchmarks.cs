using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Engine;
using Quarn.Engine.Tweening;
using Quarn.Engine.UI;

namespace Quarn.Benchmarks;

/// <summary>One update of 10,000 running tweens against a plain loop doing the same eased lerps on 10,000 values.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private World world = null!;
    private readonly Vector3[] values = new Vector3[Count];
    private readonly Vector3[] starts = new Vector3[Count];
    private readonly Vector3[] ends = new Vector3[Count];
    private readonly float[] elapsed = new float[Count];

    [GlobalSetup]
    public void Setup()
    {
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

    [Benchmark(Baseline = true, Description = "plain loop: 10,000 eased lerps")]
    public void PlainLerps()
    {
        for (int i = 0; i < values.Length; i++)
        {
            elapsed[i] += 1f / 60;
            float t = Easing.Evaluate(Ease.OutCubic, MathF.Min(1, elapsed[i] / 1e9f));
            values[i] = Vector3.Lerp(starts[i], ends[i], t);
        }
    }

    [Benchmark(Description = "10,000 running tweens, one update")]
    public void TweensUpdate() => Tweens.Update(1f / 60);
}
