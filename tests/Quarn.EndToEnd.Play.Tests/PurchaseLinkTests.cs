using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>The app opened with "quarn://purchase:ID" starts buying that product, for every product the store sells.</summary>
[Collection(typeof(InProcessGames))]
public sealed class PurchaseLinkTests
{
    public static TheoryData<string> ProductsOnSale
    {
        get
        {
            var ids = new TheoryData<string>();
            foreach (var product in DesktopStoreOptions.FromConfiguration(null, Path.GetTempPath(), new HeadlessPurchaseSheet()).Products)
                ids.Add(product.Id);
            return ids;
        }
    }

    [Theory]
    [MemberData(nameof(ProductsOnSale))]
    public async Task LaunchLink_OpensThePurchaseSheet_OfItsProduct(string id)
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        var sheet = new HeadlessPurchaseSheet { AutoAnswer = null };
        using var game = new InProcessGame(backend, "quarn://purchase:" + id);
        IAPManager.Instance.StoreService = new DesktopStore(DesktopStoreOptions.FromConfiguration(null, backend.AppData, sheet));

        game.RunUntil(() => sheet.IsOpen, $"the purchase sheet for {id}");

        // a sale id buys its product at the price of the moment: the default id, or the sale id while on sale
        var shown = sheet.Shown!.DefinitionId;
        Assert.True(shown == id || id == shown + "_sale", $"the sheet shows {shown} for the link to {id}");
        sheet.Answer(false);
    }
}
