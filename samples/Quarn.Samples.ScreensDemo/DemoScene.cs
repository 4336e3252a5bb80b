using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace QuarnSamples.ScreensDemo;

/// <summary>
/// The demo's scene, built as the start-up builds the game's: the scene root "Main" with its main canvas,
/// content container and start-up container (holding the no-internet popup), then the service hub over the
/// framework's audio manager and bundle table, whose <c>Init</c> loads the asset catalog and synchronises the
/// clock. The board of buttons sits in the UI manager's HUD layer; a status strip on its own canvas above
/// everything shows the UI queue, the trigger queue and the buff.
/// </summary>
internal sealed class DemoScene
{
    public const float Width = 450;
    public const float Height = 800;

    private DemoScene(Main main, ServiceLocator hub, DemoBoard board)
    {
        Main = main;
        Hub = hub;
        Board = board;
    }

    public Main Main { get; }

    public ServiceLocator Hub { get; }

    public DemoBoard Board { get; }

    public static DemoScene Build()
    {
        GameComponents.Register();
        QuarnEngine.Content.ComponentRegistry.Register<DemoPanel>(nameof(DemoPanel));
        TimeManager.ENABLE_TIME_SYNC = false; // no time server in the demo: the device clock is the server time

        var main = new SceneObject("Main").AddComponent<Main>();
        main.SceneObject.KeepAcrossLoads = true;
        // the player record of an earlier run of the demo (with its buff), when it was given that data folder
        if (main.SaveManager.GetData<UserData>(Parameter.USERDATA_KEY) is { } stored)
            main.userData = stored;
        var canvas = new SceneObject("MainCanvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        scaler.MatchWidthOrHeight = 1;
        var backdrop = canvas.SceneObject.AddComponent<Image>();
        backdrop.Sprite = QuarnEngine.Content.Resources.Load<Sprite>("Sprites/Backdrop");
        backdrop.RaycastTarget = false;
        var content = UIManager.CreateRect("ContentContainer", canvas.RectTransform);
        var startup = UIManager.CreateRect("StartupContainer", canvas.RectTransform);

        // the scene's no-internet popup is the general popup's template, placed in the start-up container
        var bundles = new AssetBundleManager();
        bundles.Init();
        var sceneAssets = new AssetManager(bundles);
        sceneAssets.LoadBundle("atlas");
        sceneAssets.LoadBundle("prefab_popup");
        var noInternet = sceneAssets.GetClonePrefab<GeneralPopup>("GeneralPopup", startup, "NoInternetPopup", AssetPrefabType.Popup)
            ?? throw new InvalidOperationException("the shipped bundle prefab_popup has no GeneralPopup");
        noInternet.SceneObject.SetActive(false);

        main.mainCanvas = canvas;
        main.contentContainer = content;
        // the scene root woke before it had a canvas: the tall-screen rule is applied now, as the game's scene has it
        main.ApplyTallScreenInsets();
        main.noInternetPopup = noInternet;
        main.copyManager = new CopyManager();
        main.copyManager.Init();
        var audio = new AudioManager(main.SaveManager);
        audio.Init(main);

        var hub = new ServiceLocator(main, audio, bundles);
        main.serviceLocator = hub;
        hub.Init();
        // the hub opens the sample game's screen once the clock is set (here at once); the demo's board takes the
        // HUD layer instead, and the game's rows and buttons would show and take clicks under it
        hub.GameScreen?.SceneObject.SetActive(false);

        var header = hub.UI.CreateUIComponent<RectTransform>("HUDHeader", "HUD Header", UIManager.UIType.HUD);
        header?.SceneObject.SetActive(true);
        var board = DemoBoard.Build(hub, StatusCanvas());
        return new DemoScene(main, hub, board);
    }

    private static Label StatusCanvas()
    {
        var canvas = new SceneObject("DemoStatus").AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        scaler.MatchWidthOrHeight = 1;
        var strip = new SceneObject("Strip", canvas.SceneObject).AddComponent<Image>();
        strip.Color = new Color(0.04f, 0.07f, 0.13f, 0.88f);
        strip.RaycastTarget = false;
        var rt = strip.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, 132);
        var text = new SceneObject("Status", strip.SceneObject).AddComponent<Label>();
        text.RaycastTarget = false;
        text.FontSize = 14;
        text.LineSpacing = 1.15f;
        text.Color = new Color(0.86f, 0.9f, 0.95f);
        var trt = text.RectTransform;
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = Vector2.One;
        trt.OffsetMin = new Vector2(14, 8);
        trt.OffsetMax = new Vector2(-14, -10);
        return text;
    }
}
