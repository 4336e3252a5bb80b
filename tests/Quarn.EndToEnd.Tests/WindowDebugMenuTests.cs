using System.Numerics;
using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Debug;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The debug menu in the app's window, driven as a developer would: F1 opens it, a tab button switches tabs, the
/// volume slider is dragged, a number is typed into "Add Time" and its button pressed. Each step is checked in the
/// state and in the pixels the window drew, at the places the menu's layout gives.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class WindowDebugMenuTests
{
    private sealed class WindowGame : IDisposable
    {
        public WindowGame(Backend backend)
        {
            Host = GameDriver.OpenWindow(new DesktopHostOptions { DataDirectory = backend.AppData, Width = 450, Height = 800, WindowInput = false });
            Driver = GameDriver.Over(Host, 1f / 60);
            TimeManager.now = 0;
            TimeManager.IS_TIME_ON_SYNC = false;
            TimeManager.ENABLE_TIME_SYNC = true;
            var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backend.Address]);
            Main = new AppComposition(options).ComposeOnto(new HeadlessAlertPresenter { AutoDismiss = true })
                ?? throw new InvalidOperationException("the scene was not built");
        }

        public DesktopHost Host { get; }

        public Main Main { get; }

        public DebugManager Menu => DebugManager.Instance;

        /// <summary>The kit's driver of the window, in frames of 1/60 s.</summary>
        public GameDriver Driver { get; }

        public void Dispose()
        {
            NetUtility.CancelAll();
            NetUtility.CleanUpWebClients();
            AppStore.Close();
            Host.Dispose();
            AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
            TimeManager.now = 0;
            TimeManager.IS_TIME_ON_SYNC = false;
            TimeManager.ENABLE_TIME_SYNC = true;
        }
    }

    // What the window showed, beside the tests, for a person to look at.
    private static void Keep(Texture frame, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(folder);
        if (ScreenCapture.EncodeToPng(frame) is { } png)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
    }

    private static Vector2 Middle(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    // Near a control's top-left corner, clear of its centred label.
    private static Vector2 Corner(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + 6, r.Y + 6);
    }

    private static (byte R, byte G, byte B) Pixel(Texture t, Vector2 at) => GameDriver.Rgb(t, at.X, at.Y);

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    private static RectTransform Row(DebugManager menu, string tab, string name) =>
        menu.containerInfos[tab].root.SceneObject.FindDeep(name)?.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"no {name} in {tab}");

    // Dark pixels of text inside a rectangle: the placeholder's words, or what was typed in their place.
    private static int DarkPixels(Texture t, Rect r)
    {
        int count = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (Pixel(t, new Vector2(x, y)) is var p && p.R < 90 && p.G < 90 && p.B < 90)
                    count++;
        return count;
    }

    [Fact]
    public async Task F1_Tabs_Slider_AndInput_WorkInTheWindow()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new WindowGame(backend);
        game.Driver.RunUntil(() => game.Main.gameReady && game.Main.debugHandler?.IsMenuBuilt == true
            && game.Main.loadingPanel is { } p && !p.SceneObject.ActiveSelf && !game.Main.splashScreen!.SceneObject.ActiveInHierarchy, "the ready game with its menu");
        var menu = game.Menu;
        var debug = game.Main.debugHandler!;
        // the menu over a bare screen: the pixel checks read the menu's own colours, not the game's cards below it
        game.Main.serviceLocator!.GameScreen?.SceneObject.SetActive(false);

        // closed: the "Show" button at the right edge, nothing of the panel
        var closed = game.Driver.DrawFrame();
        var showAt = Corner(menu.showButtonRt!);
        Assert.True(IsWhite(Pixel(closed, showAt)), $"Show button {Pixel(closed, showAt)}");

        // F1 opens it on HOME with its tab buttons, where there was nothing before
        game.Driver.Press(Key.F1);
        Assert.True(menu.isShow);
        var frame = game.Driver.DrawFrame();
        var menuButton = Row(menu, "HOME", "Button_MENU");
        var menuAt = Corner(menuButton);
        Assert.False(IsWhite(Pixel(closed, menuAt)), $"no panel while closed {Pixel(closed, menuAt)}");
        Assert.True(IsWhite(Pixel(frame, menuAt)), $"the MENU tab button {Pixel(frame, menuAt)}");
        Assert.False(menu.showButtonRt!.SceneObject.ActiveInHierarchy, "the Show button hidden while open");
        var platformAt = Corner(Row(menu, "HOME", "Button_PLATFORM"));
        Assert.True(IsWhite(Pixel(frame, platformAt)), $"the PLATFORM tab button {Pixel(frame, platformAt)}");

        // the TIME tab button shows TIME: where HOME had a white button, TIME has its faint input box
        game.Driver.Click(Middle(Row(menu, "HOME", "Button_TIME")));
        Assert.Equal("TIME", menu.tabText!.Text);
        var input = Row(menu, "TIME", "InputField_Add Time");
        var field = input.SceneObject.GetComponentInChildren<InputField>()!;
        var fieldRt = field.RectTransform;
        frame = game.Driver.DrawFrame();
        var fieldAt = Corner(fieldRt);
        Assert.True(Math.Abs(fieldAt.Y - platformAt.Y) < 2, "the input sits where HOME's third button was");
        Assert.False(IsWhite(Pixel(frame, fieldAt)), $"TIME's input box, not HOME's button {Pixel(frame, fieldAt)}");
        Assert.True(IsWhite(Pixel(frame, Corner(Row(menu, "TIME", "Dropdown_Time Sync")))), "TIME's first dropdown");

        // type 5 into "Add Time", end with Enter, press its button
        int placeholderInk = DarkPixels(frame, field.TextComponent!.RectTransform.ScreenRect);
        long buffer = game.Main.serviceLocator!.time.BufferTime;
        game.Driver.Click(fieldAt);
        Assert.True(field.IsFocused);
        Input.Feed.AddText("5");
        game.Driver.Frames(2);
        game.Driver.Press(Key.Enter);
        Assert.Equal("5", field.Text);
        Assert.Equal(5, debug.TimeValue);
        frame = game.Driver.DrawFrame();
        int typedInk = DarkPixels(frame, field.TextComponent.RectTransform.ScreenRect);
        Assert.True(typedInk > 0 && typedInk < placeholderInk / 2, $"one digit drawn in place of the placeholder ({typedInk} against {placeholderInk})");
        Keep(frame, "debug-menu-time");
        game.Driver.Click(Middle(Row(menu, "TIME", "Button_Add Time")));
        Assert.Equal(buffer + 5, game.Main.serviceLocator.time.BufferTime);

        // back to MENU and drag the volume down to a quarter: the fill stops short of the track's middle
        game.Driver.Click(Middle(menu.rootRt!.SceneObject.FindDeep("Button_Home")!.GetComponent<RectTransform>()!));
        Assert.Equal("HOME", menu.tabText.Text);
        game.Driver.Click(menuAt);
        Assert.Equal("MENU", menu.tabText.Text);
        var slider = Row(menu, "MENU", "Master Volume").SceneObject.GetComponentInChildren<Slider>()!;
        var track = slider.RectTransform.ScreenRect;
        var trackMiddle = new Vector2(track.X + track.Width * 0.6f, track.Y + track.Height / 2);
        frame = game.Driver.DrawFrame();
        var filled = Pixel(frame, trackMiddle);
        var from = new Vector2(track.X + track.Width - 12, trackMiddle.Y);
        var to = new Vector2(track.X + 10 + (track.Width - 20) * 0.25f, trackMiddle.Y);
        Input.Feed.SetPointer(from);
        game.Driver.Frames(1);
        Input.Feed.SetButton(MouseButton.Left, true);
        game.Driver.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            Input.Feed.SetPointer(Vector2.Lerp(from, to, i / 6f));
            game.Driver.Frames(1);
        }
        Input.Feed.SetButton(MouseButton.Left, false);
        game.Driver.Frames(2);
        Assert.InRange(AudioListener.Volume, 0.2f, 0.3f);
        Assert.Equal($"Master Volume\n{AudioListener.Volume:0.00}", Row(menu, "MENU", "Master Volume").SceneObject.GetComponentInChildren<Label>()!.Text);
        frame = game.Driver.DrawFrame();
        Keep(frame, "debug-menu-slider");
        Assert.NotEqual(filled, Pixel(frame, trackMiddle));

        // the console covers the game with its list; its newest line is the last one logged
        var gameAt = new Vector2(100, 400);
        var before = Pixel(frame, gameAt);
        game.Driver.Click(Middle(Row(menu, "MENU", "Button_Toggle Console")));
        Assert.True(debug.Console!.IsShown);
        frame = game.Driver.DrawFrame();
        Keep(frame, "debug-console");
        Assert.NotEqual(before, Pixel(frame, gameAt));
        Assert.Contains(debug.Console.Rows, r => r.SceneObject.ActiveSelf && r.Text.Contains("[Info]", StringComparison.Ordinal));
        game.Driver.Click(Middle((RectTransform)debug.Console.Canvas!.SceneObject.FindDeep("Button_Close")!.GetComponent<RectTransform>()!));
        Assert.False(debug.Console.IsShown);
        game.Driver.Frames(1);
        Assert.False(debug.DEBUGShowConsole);
    }
}
