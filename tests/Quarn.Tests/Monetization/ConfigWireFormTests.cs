using Game;
using QuarnFramework.Monetization;
using QuarnEngine.Serialization;
using QuarnWire.LiveOps;
using Xunit;

namespace QuarnTests.Monetization;

/// <summary>
/// The game's product and ad configurations extend the wire records the backend serves: their JSON is the wire
/// record's, member for member and in order, with the game's own defaults.
/// </summary>
public sealed class ConfigWireFormTests
{
    [Fact]
    public void AProductConfiguration_IsWrittenAsTheStoreConfigurationRecord()
    {
        var product = new IAPConfig(IAPType.IAPType2, "tolviknoncon", "tolviknoncon_sale", ProductType.NonConsumable, 20, 2, 3, 5);

        var json = RecordJson.ToJson(product);

        Assert.Equal("{\"iapType\":\"IAPType2\",\"defaultId\":\"tolviknoncon\",\"discountId\":\"tolviknoncon_sale\",\"tolvikIapType\":\"NonConsumable\"," +
                     "\"amount\":20,\"amount2\":2,\"amount3\":3,\"extraPercentage\":5,\"isDiscount\":false,\"isLiveOps\":false,\"saleTag\":\"None\"}", json);
        Assert.Equal(json, RecordJson.ToJson(RecordJson.FromJson<StoreProductConfig>(json)));
    }

    [Fact]
    public void TheAdConfiguration_KeepsTheGamesDefaults_InTheRemoteValuesForm()
    {
        var json = RecordJson.ToJson(new AdsConfig());

        Assert.Equal("{\"footerBannerAdsEnabled\":false,\"interstitialAdsEnabled\":false,\"watchVideoEnabled\":false," +
                     "\"watchVideoDurationDelay\":300,\"watchVideoQuantityInOneDay\":10,\"watchVideoReward\":50}", json);
        Assert.Equal(json, RecordJson.ToJson(AdsConfig.GetDefault()));
        // a remote value without the delays keeps the game's, not the wire record's zeros
        Assert.Equal(300, RecordJson.FromJson<AdsConfig>("{\"watchVideoEnabled\":true}").watchVideoDurationDelay);
    }
}
