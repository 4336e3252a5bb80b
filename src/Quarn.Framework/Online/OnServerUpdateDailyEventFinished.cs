namespace QuarnFramework.Online;

/// <summary>Result of a backend call; <c>success</c> is false on any failure, with the default values.</summary>
public delegate void OnServerUpdateDailyEventFinished(bool success, int eventId, int statusCode);
