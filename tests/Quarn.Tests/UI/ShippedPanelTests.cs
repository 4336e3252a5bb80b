/*
 * Drives the shipped InfoPanel template through a show, a click on its own close button and the
 * hide that follows. The real file is written into the host's bundle folder first, because Init is
 * what loads the bundles.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class ShippedPanelTests
{
    [Fact]
    public void InfoPanel_ItsCloseButtonHidesIt_AndItsBodySlidesFromItsPivot()
    {
        using var screens = new ScreenHost(initHub: false);
        screens.WriteBundle("prefab_panel", ("InfoPanel", File.ReadAllText(Path.Combine(ShippedTemplatesTests.Bundles, "prefab_panel", "InfoPanel.template.json"))));
        screens.Hub.Init();
        var panel = screens.UI.CreateUIComponent<UIPanel>("InfoPanel", "Info", UIManager.UIType.Panel)!;
        panel.ShowAnimate(null);
        screens.Run(0.4f);
        // Read after 0.4 s of frames, so the slide is over and the body is at rest.
        Assert.Equal(panel.bodyRect!.AnchoredPosition.Y, panel.bodyRect.LocalPosition.Y);
        var close = panel.SceneObject.GetComponentInChildren<Button>()!;

        screens.Host.Input.Click(close.RectTransform.ScreenRect.Center);
        screens.Run(0.3f);

        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
