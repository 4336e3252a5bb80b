namespace Game;

public partial class UIManager
{
    /// <summary>The layer a component goes to.</summary>
    public enum UIType
    {
        /// <summary>Head-up display, in the bottom layer.</summary>
        HUD = 0,
        /// <summary>A panel.</summary>
        Panel = 1,
        /// <summary>A popup.</summary>
        Popup = 2,
        /// <summary>The cover layer, above everything.</summary>
        Cover = 3,
    }
}
