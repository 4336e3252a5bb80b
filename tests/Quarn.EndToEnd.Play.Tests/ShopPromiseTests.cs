using Game;
using QuarnFramework.Config;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The shop on the ready game against the desktop store: each row names, describes and prices its product as the
/// purchase sheet does, and a purchase the app cannot verify is said so and granted once when it verifies.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class ShopPromiseTests
{
    [Fact]
    public async Task EveryRow_SaysWhatThePurchaseSheetSays()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var shop = game.Open(game.Bar.shopButton!, b => b.Shop);

        foreach (var (type, button, price, named) in new[]
        {
            (IAPType.IAPType1, shop.packButton!, shop.packPrice!, false),
            (IAPType.IAPType2, shop.noAdsButton!, shop.noAdsPrice!, true),
            (IAPType.IAPType3, shop.subButton!, shop.subPrice!, true),
        })
        {
            game.Click(button);
            game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
            var sheet = game.Sheet.Shown!.Metadata;
            var row = button.SceneObject.Parent!;
            Assert.Equal(sheet.LocalizedPriceString, price.Text);
            Assert.Equal(sheet.LocalizedDescription, row.Find("Desc")!.GetComponent<QuarnEngine.UI.Label>()!.Text);
            if (named)
                Assert.Equal(sheet.LocalizedTitle, row.Find("Name")!.GetComponent<QuarnEngine.UI.Label>()!.Text);
            Assert.Same(shop.StoreProductOf(type), game.Sheet.Shown);
            game.Sheet.Answer(false);
            game.Game.RunUntil(() => shop.Status == "", "the cancelled purchase");
        }
        // what the pack grants is the amount its name gives
        var pack = game.Support.iapHandler!.iapItems[0]!.config!;
        Assert.Equal((pack.amount + (int)MathF.Floor(pack.extraPercentage * 0.01f * pack.amount)) + " gems", shop.packName!.Text);
    }

    [Fact]
    public async Task UnverifiablePurchase_IsSaid_AndTryingAgainOnceItVerifies_GrantsItOnce()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var shop = game.Open(game.Bar.shopButton!, b => b.Shop);
        var pack = game.Support.iapHandler!.iapItems[0]!.config!;
        int amount = (pack.amount + (int)MathF.Floor(pack.extraPercentage * 0.01f * pack.amount));
        int gems = game.Progress.currentGems;
        // the app checks for another package than the store signs: nothing it delivers verifies
        IAPManager.Instance.PackageName = "com.example.another";

        game.Click(shop.packButton!);
        game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
        game.Sheet.Answer(true);
        game.Game.RunUntil(() => shop.Status != "Finish the purchase in the store.", "the answer to the purchase");
        Assert.Equal("The purchase could not be checked. Tap the price to try again.", shop.Status);
        game.Game.Host.Run(2f);
        Assert.Equal(gems, game.Progress.currentGems);
        Assert.True(shop.packButton!.Interactable);

        // fixed: the next tap checks the purchase the store still holds, with no second payment
        IAPManager.Instance.PackageName = AppConfig.Instance.GetAppsFlyerAppId();
        game.Click(shop.packButton!);
        Assert.False(game.Sheet.IsOpen);
        game.Game.RunUntil(() => game.Progress.currentGems != gems, "the gems granted");
        game.Game.Host.Run(2f);
        Assert.Equal(gems + amount, game.Progress.currentGems);
        Assert.Equal(gems + amount, game.Saved.progress.currentGems);
        Assert.Equal("Thank you! Your purchase has arrived.", shop.Status);

        // settled: the next tap is a new purchase on the sheet
        game.Click(shop.packButton!);
        game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
        game.Sheet.Answer(false);
        game.Game.Host.Run(2f);
        Assert.Equal(gems + amount, game.Progress.currentGems);
    }
}
