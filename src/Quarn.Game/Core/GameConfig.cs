using QuarnEngine.Serialization;

namespace Game;

/// <summary>The one game configuration of the process, shared by every handler: the products and the ad switches.</summary>
public class GameConfig
{
    public IAPConfig[] iapConfigs;
    public AdsConfig adsConfig;

    /// <summary>The built-in configuration.</summary>
    public GameConfig()
    {
        iapConfigs = IAPConfig.GetDefault(Environment.OSVersion.Platform.ToString());
        adsConfig = AdsConfig.GetDefault();
    }

    /// <summary>Takes <paramref name="other"/>'s two references; nothing is copied.</summary>
    public void InitFromOtherData(GameConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        iapConfigs = other.iapConfigs;
        adsConfig = other.adsConfig;
    }

    /// <inheritdoc />
    public override string ToString() => RecordJson.ToJson(this);
}
