namespace QuarnEndToEnd.Tests;

/// <summary>
/// Tests that run the game inside this process: the framework's class-wide state and the log's handlers are this
/// process's, so they run one at a time, after the child-process tests (each with its own backend, data folder and
/// port) have run in parallel. Each process has class-wide state of its own, so the in-process games are spread over
/// three projects (this one, Quarn.EndToEnd.Boot.Tests and Quarn.EndToEnd.Play.Tests) that run side by side.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class InProcessGames;
