namespace QuarnFramework.Online;

/// <summary>Result of a backend call; <c>success</c> is false on any failure, with the default values.</summary>
public delegate void OnServerUpdateInboxFinished(bool success, int inboxId, int action);
