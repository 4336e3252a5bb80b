namespace QuarnEngine.UI;

/// <summary>When a <see cref="ScrollView"/> shows its scrollbar.</summary>
public enum ScrollbarVisibility
{
    /// <summary>Always.</summary>
    Permanent,
    /// <summary>Only when the content is taller than the viewport.</summary>
    AutoHide,
    /// <summary>Only when needed; the viewport takes the scrollbar's room while it is hidden.</summary>
    AutoHideAndExpandViewport,
}
