/*
 * Covers a UI manager used before its bundles are loaded. The no-internet popup must work at once,
 * while the block cover and general popup are missing until Init has run and ShowGeneralPopup asks
 * for them.
 */
using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnTests.Support;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class UIManagerStartOrderTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);

    public void Dispose() => screens.Dispose();

    [Fact]
    public void BuiltBeforeTheBundlesLoad_ItMakesTheGeneralPopupAndTheBlockCoverWhenFirstNeeded()
    {
        Assert.Null(screens.UI.generalPopup);

        // a failed download shows the no-internet popup before any bundle is loaded
        screens.UI.ShowNoInternetPopup(null);
        screens.Run(0.3f);
        Assert.True(screens.NoInternet.SceneObject.ActiveSelf);
        Assert.Null(screens.UI.Block);

        screens.Hub.Init();
        var general = screens.UI.ShowGeneralPopup()!;
        // The cover is up while the show animation plays and is down again 0.3 s later.
        Assert.True(screens.UI.Block!.SceneObject.ActiveSelf);
        screens.Run(0.3f);

        Assert.Equal("General Popup", general.Name);
        Assert.True(general.SceneObject.ActiveSelf);
        Assert.False(screens.UI.Block.SceneObject.ActiveSelf);
    }
}
