using Game;

namespace QuarnSamples.ScreensDemo;

/// <summary>The demo's information panel: a game panel type, so that the back button closes it.</summary>
public sealed class DemoPanel : UIPanel;
