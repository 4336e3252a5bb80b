namespace QuarnFramework.Online;

/// <summary>Result of a backend call; <c>success</c> is false on any failure, with the default values.</summary>
public delegate void OnServerGetLeaderboardFinished(bool success, List<LeaderboardItem>? global, List<LeaderboardItem>? region, List<LeaderboardItem>? friend);
