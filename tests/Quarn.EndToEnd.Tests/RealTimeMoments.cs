namespace QuarnEndToEnd.Tests;

/// <summary>
/// Tests that capture the app at a moment counted in real seconds from its start: other apps starting beside them
/// would slow that start and move the moment, so they run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class RealTimeMoments;
