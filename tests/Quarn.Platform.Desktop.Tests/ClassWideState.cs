namespace QuarnPlatform.Desktop.Tests;

/// <summary>
/// Test classes that change class-wide state (the framework's singletons, the handed-over settings, the clock of
/// the game, the downloader, the log's handlers, the resources folder, the device's id): they run one at a time,
/// after the classes that run in parallel, each test ending with the class-wide reset.
/// </summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class ClassWideState;
