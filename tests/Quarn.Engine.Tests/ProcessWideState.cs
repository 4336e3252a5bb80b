namespace QuarnEngine.Tests;

/// <summary>
/// Tests that change or count what every world of the process shares (the log's output and handlers, the resources
/// folder, the audio output, the ffmpeg path, the class-wide resets themselves): they run one at a time, after the
/// tests that run in parallel, and each ends with the class-wide state reset. The other classes run in parallel and
/// touch only their own worlds.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
[ResetClassState]
public sealed class ProcessWideState;
