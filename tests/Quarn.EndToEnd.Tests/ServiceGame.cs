using QuarnFramework;
using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The ready game on a stepped headless host against a backend of the test's own, with a purchase sheet the test
/// answers, and the ways to press the game screen's service buttons as a click would.
/// </summary>
public sealed class ServiceGame : IDisposable
{
    public ServiceGame(Backend backend)
    {
        Game = new InProcessGame(backend);
        IAPManager.Instance.StoreService = new DesktopStore(DesktopStoreOptions.FromConfiguration(null, backend.AppData, Sheet));
        Game.RunUntil(() => Game.FullyReady && Hub.GameScreen != null, "the ready game screen");
        Game.RunUntil(() => Quarn.Inbox.Items != null && Support.iapHandler!.iapInitialized, "the first inbox sync and the store");
    }

    public InProcessGame Game { get; }

    public HeadlessPurchaseSheet Sheet { get; } = new() { AutoAnswer = null };

    public Main Main => Game.Main;

    public ServiceLocator Hub => Main.serviceLocator!;

    public GameSupport Support => Main.gameSupport!;

    public GameScreen Screen => Hub.GameScreen!;

    public ServiceBar Bar => Screen.serviceBar ?? throw new InvalidOperationException("the game screen has no service bar");

    public UserProgress Progress => Main.userData.progress;

    /// <summary>Clicks the middle of <paramref name="target"/> on screen and lets the click land.</summary>
    public void Click(Component target)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Game.Host.Input.MoveTo(middle.X, middle.Y);
        // what draws above the screen while it fades out (the splash, the loading panel) takes the pointer until then
        if (!Game.Host.RunUntil(() => IsWithin(EventSystem.Current?.Hovered, target.SceneObject), 10))
            Assert.Fail($"{target.SceneObject.Name} is not under the pointer at {middle}: {EventSystem.Current?.Hovered?.Name ?? "nothing"} is");
        Game.Host.Input.Click(middle);
        Game.Host.Run(0.1f);
    }

    private static bool IsWithin(SceneObject? hovered, SceneObject target)
    {
        for (var o = hovered; o != null; o = o.Parent)
            if (o == target)
                return true;
        return false;
    }

    /// <summary>Clicks a bar button and waits for its popup to be open and still.</summary>
    public T Open<T>(Button button, Func<ServiceBar, T?> popup) where T : UIPopup
    {
        Click(button);
        Game.RunUntil(() => popup(Bar) is { IsAnimating: false } p && p.SceneObject.ActiveSelf, typeof(T).Name + " open");
        return popup(Bar)!;
    }

    /// <summary>The record as saved in the store now.</summary>
    public UserData Saved => Main.SaveManager.GetData<UserData>(Parameter.USERDATA_KEY) ?? throw new InvalidOperationException("no saved record");

    public void Dispose() => Game.Dispose();
}
