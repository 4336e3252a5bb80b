namespace QuarnEngine.Tests.Networking;

/// <summary>What /echo saw.</summary>
public sealed record EchoReport(string Method, string? ContentType, Dictionary<string, string> Headers, string BodyBase64);

/// <summary>What /upload received.</summary>
public sealed record UploadReport(Dictionary<string, string> Fields, List<UploadedFile> Files);

/// <summary>One file field /upload received.</summary>
public sealed record UploadedFile(string Name, string FileName, string? ContentType, long Length, string Sha256);
