using Game;

namespace QuarnTests.UI;

/// <summary>A game popup: derived from the popup base, so the back button closes it.</summary>
public sealed class TestPopup : UIPopup;
