namespace QuarnFramework.Video;

/// <summary>Told once when a video started by <see cref="VideoManager.PlayVideo"/> has reached its end.</summary>
public delegate void OnVideoFinished();
