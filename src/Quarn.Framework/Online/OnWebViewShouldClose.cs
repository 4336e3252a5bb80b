namespace QuarnFramework.Online;

/// <summary>Told after the web view has been closed.</summary>
public delegate void OnWebViewShouldClose();
