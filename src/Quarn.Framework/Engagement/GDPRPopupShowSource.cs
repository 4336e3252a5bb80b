namespace QuarnFramework.Engagement;

/// <summary>Why the consent panels are opened; it picks the first page.</summary>
public enum GDPRPopupShowSource
{
    Initialize = 1,
    ButtonWarning = 2,
    ButtonSetting = 3,
}
