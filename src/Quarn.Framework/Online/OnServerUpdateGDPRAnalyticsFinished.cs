namespace QuarnFramework.Online;

/// <summary>Result of a backend call; <c>success</c> is false on any failure, with the default values.</summary>
public delegate void OnServerUpdateGDPRAnalyticsFinished(bool success);
