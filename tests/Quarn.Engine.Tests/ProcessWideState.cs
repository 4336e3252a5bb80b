namespace QuarnEngine.Tests;

/// <summary>
/// Tests that change or count what every world of the process shares (the log's output and handlers, the resources
/// folder, the ffmpeg path): they run one at a time, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class ProcessWideState;
