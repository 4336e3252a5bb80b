using CsCheck;

namespace QuarnTests.Fuzzing;

/// <summary>
/// How long the fuzz tests run. In <c>dotnet test</c>: a fixed seed and a bounded number of cases, so a run is
/// repeatable and quick. For a person hunting bugs (docs/fuzzing.md): QUARN_FUZZ_SECONDS runs each test that long,
/// QUARN_FUZZ_SEED=random draws a fresh seed (CsCheck prints it with any failure), any other value replays that seed,
/// QUARN_FUZZ_ITER changes the number of cases.
/// </summary>
internal static class FuzzRun
{
    /// <summary>The seed of the ordinary run.</summary>
    public static readonly string FixedSeed = new PCG(7, 20261225).ToString();

    public static int Iter => int.TryParse(Environment.GetEnvironmentVariable("QUARN_FUZZ_ITER"), out var n) && n > 0 ? n : 500;

    public static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("QUARN_FUZZ_SECONDS"), out var s) && s > 0 ? s : -1;

    public static string? Seed => Environment.GetEnvironmentVariable("QUARN_FUZZ_SEED") switch
    {
        null or "" => FixedSeed,
        "random" => null,
        var given => given,
    };

    /// <summary>Runs <paramref name="check"/> over the cases of <paramref name="gen"/> on one thread (the readers log through shared state).</summary>
    public static void Sample(Gen<byte[]> gen, Action<byte[]> check) =>
        gen.Sample(check, seed: Seed, iter: Iter, time: Seconds, threads: 1, print: static b => Convert.ToBase64String(b.Length > 4096 ? b[..4096] : b));
}
