namespace QuarnEngine.Video;

/// <summary>Why a video could not be prepared or decoded; reported through <see cref="VideoPlayer.ErrorReceived"/>.</summary>
internal sealed class VideoException(string message) : Exception(message);
