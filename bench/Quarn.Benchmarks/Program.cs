using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

if (args is ["--alloc-types"])
{
    Quarn.Benchmarks.AllocProbe.Run();
    return;
}
if (args is ["--money"])
{
    Quarn.Benchmarks.MoneyTickCost.Run();
    return;
}
if (args is ["--routines"])
{
    Quarn.Benchmarks.RoutinePairs.Run();
    return;
}
if (args is ["--routines-launch", var routineCase])
{
    Environment.ExitCode = Quarn.Benchmarks.RoutinePairs.RunLaunch(routineCase);
    return;
}
if (args is ["--idle", .. var idleArgs])
{
    Environment.ExitCode = Quarn.Benchmarks.AppIdleCost.Run(idleArgs);
    return;
}
if (args is ["--startup-pairs", .. var pairArgs])
{
    Environment.ExitCode = Quarn.Benchmarks.StartupPairs.Run(pairArgs);
    return;
}
if (args is ["--idle-host"])
{
    Quarn.Benchmarks.IdleCost.Run();
    return;
}
// the benchmark processes are built apart; the app's precompiling pass (publish over its Release output) is for
// the start-up benchmark, which runs the programs from their own outputs, and has no place in that build
var config = DefaultConfig.Instance.AddJob(Job.Default.WithArguments([new MsBuildArgument("/p:QuarnReadyToRunOnBuild=false")]).AsMutator());
// named through a benchmark: the development backend, referenced for the start-up benchmark, has a public Program too
BenchmarkSwitcher.FromAssembly(typeof(Quarn.Benchmarks.StartupBenchmarks).Assembly).Run(args, config);
