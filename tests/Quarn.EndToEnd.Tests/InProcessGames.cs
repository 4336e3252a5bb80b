namespace QuarnEndToEnd.Tests;

/// <summary>
/// Tests that run the game inside this process: the framework's class-wide state and the log's handlers are this
/// process's, so they run one at a time, after the child-process tests (each with its own backend, data folder and
/// port) have run in parallel.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class InProcessGames;
