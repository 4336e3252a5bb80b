namespace QuarnDevServer.Tests.Support;

/// <summary>Fresh ids, so tests sharing a server never see each other's rows.</summary>
public static class Ids
{
    public static string New(string kind) => $"{kind}-{Guid.NewGuid():N}";
}
