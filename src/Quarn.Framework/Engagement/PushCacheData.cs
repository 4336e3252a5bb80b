namespace QuarnFramework.Engagement;

/// <summary>A push waiting for the game, with its duplicate key.</summary>
public class PushCacheData
{
    public PushNotifData data;
    public int hashVal;

    public PushCacheData(PushNotifData inData, int inHashVal)
    {
        data = inData;
        hashVal = inHashVal;
    }
}
