namespace QuarnFramework.Engagement;

/// <summary>The consent record in force: the consent manager's, or the first-start values before it has one.</summary>
public static class ConsentState
{
    public static GDPRData Data => AppManager.Instance.gdprManager?.data ?? GDPRData.FirstStart();
}
