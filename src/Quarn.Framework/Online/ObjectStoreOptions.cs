using QuarnEngine;

namespace QuarnFramework.Online;

/// <summary>What an object store is created with: the credentials, the region and the scene object it answers on.</summary>
public sealed class ObjectStoreOptions
{
    public required string AccessKey { get; init; }

    public required string SecretKey { get; init; }

    public required string Region { get; init; }

    /// <summary>The scene object whose world's main thread receives every answer.</summary>
    public required SceneObject Parent { get; init; }

    // The secret never reaches a log line through a formatted options object.
    public override string ToString() => $"region {Region}, access key {(AccessKey.Length > 0 ? "set" : "empty")}";
}
