using Quarn.Engine.Serialization;

namespace Game;

/// <summary>The one game configuration of the process: store products and ad switches, shared by every handler.</summary>
public class GameConfig
{
    public IAPConfig[] iapConfigs = IAPConfig.GetDefault();
    public AdsConfig adsConfig = AdsConfig.GetDefault();

    /// <summary>Takes <paramref name="other"/>'s two references, without copying.</summary>
    public void InitFromOtherData(GameConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        iapConfigs = other.iapConfigs;
        adsConfig = other.adsConfig;
    }

    public override string ToString() => RecordJson.ToJson(this, false);
}
