namespace QuarnFramework.Online;

/// <summary>One listed version of an object.</summary>
public sealed record ObjectStoreVersion(string Key, string VersionId, bool IsLatest);
