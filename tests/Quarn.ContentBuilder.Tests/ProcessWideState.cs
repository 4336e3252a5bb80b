namespace QuarnContentBuilder.Tests;

/// <summary>
/// Tests that change what every world of the process shares (the resources folder, the log's handlers): they run one
/// at a time, after the builder's tests, which run in parallel, and each ends with the class-wide state reset.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
[ResetClassState]
public sealed class ProcessWideState;
