using BenchmarkDotNet.Running;

if (args is ["--idle"])
{
    Quarn.Benchmarks.IdleCost.Run();
    return;
}
// named through a benchmark: the development backend, referenced for the start-up benchmark, has a public Program too
BenchmarkSwitcher.FromAssembly(typeof(Quarn.Benchmarks.StartupBenchmarks).Assembly).Run(args);
