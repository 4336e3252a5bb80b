using Game;

namespace QuarnTests.UI;

/// <summary>A game panel: derived from the panel base, so the back button closes it.</summary>
public sealed class TestPanel : UIPanel;
