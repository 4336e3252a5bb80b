using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

if (args is ["--alloc-types"])
{
    QuarnBenchmarks.AllocProbe.Run();
    return;
}
if (args is ["--money"])
{
    QuarnBenchmarks.MoneyTickCost.Run();
    return;
}
if (args is ["--routines"])
{
    QuarnBenchmarks.RoutinePairs.Run();
    return;
}
if (args is ["--routines-launch", var routineCase])
{
    Environment.ExitCode = QuarnBenchmarks.RoutinePairs.RunLaunch(routineCase);
    return;
}
if (args is ["--idle", .. var idleArgs])
{
    Environment.ExitCode = QuarnBenchmarks.AppIdleCost.Run(idleArgs);
    return;
}
if (args is ["--startup-pairs", .. var pairArgs])
{
    Environment.ExitCode = QuarnBenchmarks.StartupPairs.Run(pairArgs);
    return;
}
if (args is ["--idle-host"])
{
    QuarnBenchmarks.IdleCost.Run();
    return;
}
// the benchmark processes are built apart; the app's precompiling pass (publish over its Release output) is for
// the start-up benchmark, which runs the programs from their own outputs, and has no place in that build
var config = DefaultConfig.Instance.AddJob(Job.Default.WithArguments([new MsBuildArgument("/p:QuarnReadyToRunOnBuild=false")]).AsMutator());
// named through a benchmark: the development backend, referenced for the start-up benchmark, has a public Program too
BenchmarkSwitcher.FromAssembly(typeof(QuarnBenchmarks.StartupBenchmarks).Assembly).Run(args, config);
