namespace QuarnDevServer.Sessions;

/// <summary>Who a session is: its device, its social user ("" when it has none) and when it ends (Unix seconds).</summary>
internal sealed record SessionClaims(string DeviceId, string SocialId, long ExpiresAt);
