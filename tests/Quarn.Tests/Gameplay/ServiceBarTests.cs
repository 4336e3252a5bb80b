/*
 * Plays the service bar at the foot of the real screen flow: shipped templates, business table and
 * copy files go into the host's folders, then the hub opens the screen. The constructor prepares
 * the files and copy manager, Start opens the screen, and Click sends input and steps the host.
 * One test compares the bar's captions before and after a language change; the other presses the
 * screen's buttons and reads the day's counts from the player's record.
 */
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;
using QuarnTests.UI;
using QuarnFramework.Content;

namespace QuarnTests.Gameplay;

/// <summary>The game screen's service bar from the shipped templates: its captions in the player's language, and the day's counts from the screen's buttons.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ServiceBarTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);

    public ServiceBarTests()
    {
        var hud = Path.Combine(ShippedTemplatesTests.Bundles, "prefab_hud");
        screens.WriteBundle("prefab_hud",
            (GameScreen.TEMPLATE, File.ReadAllText(Path.Combine(hud, GameScreen.TEMPLATE + ".template.json"))),
            (GameScreen.ROW_TEMPLATE, File.ReadAllText(Path.Combine(hud, GameScreen.ROW_TEMPLATE + ".template.json"))));
        // The business table is packed as a text entry named "Building"; without it the screen
        // would have no shipped rows to buy from.
        var db = new ContentBundleWriter("db");
        db.Add(ContentKind.Text, "Building", Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(ShippedTemplatesTests.Bundles, "db", "Building.json"))));
        File.WriteAllBytes(Path.Combine(screens.BundleFolder, "db"), db.ToArray());
        foreach (var language in new[] { "ENG", "IDN" })
        {
            var shipped = Path.Combine(ShippedTemplatesTests.Bundles, "..", "resources", "Copy", $"copy_{language}.json");
            File.Copy(shipped, Path.Combine(Resources.Root, "Copy", $"copy_{language}.json"), overwrite: true);
        }
        // Must follow the copying: cached resources are dropped first, so that Init reads the
        // shipped copy and not texts loaded earlier.
        Resources.Clear();
        screens.Main.copyManager!.Init();
    }

    public void Dispose() => screens.Dispose();

    private GameScreen Start()
    {
        screens.Hub.Init();
        screens.Run(0.05f);
        return screens.Hub.GameScreen ?? throw new InvalidOperationException("the game screen did not open");
    }

    private void Click(Component target)
    {
        screens.Host.Input.Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        screens.Run(0.01f);
    }

    /// <summary>
    /// Finds the child named "Label" at any depth, so renaming it in the template breaks these
    /// tests.
    /// </summary>
    private static string Caption(Button button) => button.SceneObject.FindDeep("Label")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Captions_AreInThePlayersLanguage_AndFollowAChange()
    {
        var bar = Start().serviceBar!;
        Assert.Equal(["Shop", "Inbox", "Ranks", "Event", "More"],
            new[] { bar.shopButton!, bar.inboxButton!, bar.boardButton!, bar.eventButton!, bar.moreButton! }.Select(Caption));

        // The bar stays open during the change, so its captions have to be rewritten in place.
        screens.Main.copyManager!.ChangeLanguage(LangSupport.IDN);
        screens.Run(0.01f);

        Assert.Equal(["Toko", "Kotak", "Peringkat", "Acara", "Lainnya"],
            new[] { bar.shopButton!, bar.inboxButton!, bar.boardButton!, bar.eventButton!, bar.moreButton! }.Select(Caption));
    }

    [Fact]
    public void CoinTaps_AndLevelsBought_CountTowardsTheDailyEvent()
    {
        var screen = Start();
        var feature = screens.Main.userData.progress.feature;
        Click(screen.coinButton!);
        Click(screen.coinButton!);
        Click(screen.Rows[0].buyButton!);
        Click(screen.Rows[0].buyButton!);
        // a press that buys nothing counts nothing
        Click(screen.Rows[2].buyButton!);

        // Taps and upgrades are counted apart: two coin presses and two levels bought, with the
        // refused third purchase left out.
        Assert.Equal((2, 2), (feature.eventTaps, feature.eventUpgrades));
        Assert.Equal(DailyEventCounter.Day(TimeManager.now), feature.eventDay);
        // Nothing in this test puts a message in the inbox, so its badge stays hidden.
        Assert.False(screen.serviceBar!.inboxBadge!.SceneObject.ActiveSelf);
    }
}
