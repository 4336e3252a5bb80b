using System.Numerics;
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnTests.Support;
using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace QuarnTests.UI;

/// <summary>
/// The game's screens on a headless host, built the way the start-up builds them: the scene (main canvas scaled
/// from 450 × 800, content container, start-up container with the no-internet popup), the copy, the sounds and the
/// bundles "prefab_ui", "prefab_popup" and "prefab_panel" on disk, then the service hub and its <c>Init</c> (the
/// clock synchronised to the device clock). Every sound played is recorded by name.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    public const float Frame = 1f / 1000;

    private readonly string resources = Directory.CreateTempSubdirectory("quarn-screens-").FullName;
    private readonly RecordingAudio audio = new();

    public ScreenHost(bool initHub = true, bool writeBundles = true)
    {
        Game = new GameHost(new HeadlessHostOptions { AudioBackend = audio });
        TimeManager.ENABLE_TIME_SYNC = false;
        ComponentRegistry.Register<TestPopup>(nameof(TestPopup));
        ComponentRegistry.Register<TestPanel>(nameof(TestPanel));
        GameComponents.Register();
        WriteResources();
        if (writeBundles)
            WriteBundles();

        var canvas = new SceneObject("MainCanvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(450, 800);
        scaler.MatchWidthOrHeight = 1;
        var content = UIManager.CreateRect("ContentContainer", canvas.RectTransform);
        var startup = UIManager.CreateRect("StartupContainer", canvas.RectTransform);
        NoInternet = Template.Parse("NoInternetPopup", ScreenTemplates.GeneralPopup("NoInternetPopup", active: false))!
            .Instantiate(startup.SceneObject)!.GetComponent<GeneralPopup>()!;

        Main.mainCanvas = canvas;
        Main.contentContainer = content;
        Main.noInternetPopup = NoInternet;
        Main.copyManager = new CopyManager();
        Main.copyManager.Init();
        Audio = new AudioManager(Main.SaveManager);
        Audio.Init(Main);
        Bundles = new AssetBundleManager();
        Bundles.Init();
        Hub = new ServiceLocator(Main, Audio, Bundles);
        Main.serviceLocator = Hub;
        if (initHub)
            Hub.Init();
        Game.Host.StepFrame(Frame);
        audio.Played.Clear();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Main Main => Game.Main;

    public ServiceLocator Hub { get; }

    public UIManager UI => Hub.UI;

    public AudioManager Audio { get; }

    public AssetBundleManager Bundles { get; }

    public GeneralPopup NoInternet { get; }

    /// <summary>Names of the clips played since the host was built, in order.</summary>
    public List<string> Played => audio.Played;

    public string BundleFolder => Path.Combine(AppPaths.PersistentData, "Bundle");

    /// <summary>Runs frames of <see cref="Frame"/> for <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            Host.StepFrame(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float limit = 5)
    {
        float t = 0;
        while (!done())
        {
            Assert.True(t < limit, $"not done within {limit} s");
            Host.StepFrame(Frame);
            t += Frame;
        }
        return t;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, checking each frame that <paramref name="value"/> lies on
    /// the first curve, then the second, and that the block cover is up; the seconds it took.
    /// </summary>
    public float Follow(Func<float> value, Curve first, Curve second, Func<bool> done)
    {
        float t = 0;
        while (!done())
        {
            Assert.True(t < 2, "the animation did not end");
            Host.StepFrame(Frame);
            t += Frame;
            if (done())
                break;
            // near the seam either phase may be the one running
            if (MathF.Abs(t - second.Start) > 3 * Frame)
                (t <= second.Start ? first : second).AssertHolds(value(), t, Frame, "value");
            Assert.True(UI.Block!.SceneObject.ActiveSelf, $"block cover down at {t:0.000} s");
        }
        return t;
    }

    /// <summary>Writes one bundle of templates into the bundle folder.</summary>
    public void WriteBundle(string name, params (string Asset, string Json)[] templates)
    {
        var writer = new ContentBundleWriter(name);
        foreach (var (asset, json) in templates)
            writer.Add(ContentKind.Template, asset, Encoding.UTF8.GetBytes(json));
        Directory.CreateDirectory(BundleFolder);
        File.WriteAllBytes(Path.Combine(BundleFolder, name), writer.ToArray());
    }

    /// <summary>
    /// The shipped game screen as the game loads it: its templates, the named tables of the "db" bundle and the
    /// shipped English copy for its texts.
    /// </summary>
    public void WriteShippedGameScreen(params string[] tables)
    {
        var hud = Path.Combine(ShippedTemplatesTests.Bundles, "prefab_hud");
        WriteBundle("prefab_hud",
            (GameScreen.TEMPLATE, File.ReadAllText(Path.Combine(hud, GameScreen.TEMPLATE + ".template.json"))),
            (GameScreen.ROW_TEMPLATE, File.ReadAllText(Path.Combine(hud, GameScreen.ROW_TEMPLATE + ".template.json"))));
        var db = new ContentBundleWriter("db");
        foreach (var table in tables)
            db.Add(ContentKind.Text, table, Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(ShippedTemplatesTests.Bundles, "db", table + ".json"))));
        File.WriteAllBytes(Path.Combine(BundleFolder, "db"), db.ToArray());
        File.Copy(Path.Combine(ShippedTemplatesTests.Bundles, "..", "resources", "Copy", "copy_ENG.json"), Path.Combine(Resources.Root, "Copy", "copy_ENG.json"), overwrite: true);
        Resources.Clear();
        Main.copyManager!.Init();
    }

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(resources, recursive: true);
    }

    private void WriteResources()
    {
        Resources.Root = resources;
        TestWav.WriteSilence(Path.Combine(resources, "Audio", "SFX_PopupOpen.wav"), 0.3);
        TestWav.WriteSilence(Path.Combine(resources, "Audio", "SFX_PopupClose.wav"), 0.25);
        TestWav.WriteSilence(Path.Combine(resources, "Audio", "SFX_OKButton.wav"), 0.1);
        foreach (var effect in (string[])["SFX_Buy", "SFX_Upgrade", "SFX_Milestone", "SFX_Claim", "SFX_Refuse"])
            TestWav.WriteSilence(Path.Combine(resources, "Audio", effect + ".wav"), 0.1);
        TestWav.WriteSilence(Path.Combine(resources, "Audio", "BGM.wav"), 2);
        Directory.CreateDirectory(Path.Combine(resources, "Copy"));
        File.WriteAllText(Path.Combine(resources, "Copy", "copy_ENG.json"), """
            {"contents":[
              {"id":"STR_INET_DC_TITLE","copy":"No connection"},
              {"id":"STR_INET_DC_DESC","copy":"Check your internet and try again."},
              {"id":"STR_BUTTON_OK","copy":"Retry"}]}
            """);
    }

    private void WriteBundles()
    {
        WriteBundle("prefab_ui", ("Cover", ScreenTemplates.BlockCover()));
        WriteBundle("prefab_popup",
            ("GeneralPopup", ScreenTemplates.GeneralPopup()),
            ("AdMultiplierPopup", ScreenTemplates.AdMultiplierPopup()),
            ("TestPopup", ScreenTemplates.Popup("TestPopup", nameof(TestPopup))),
            ("BarePopup", ScreenTemplates.Popup("BarePopup", nameof(UIPopup))),
            ("OpenPopup", ScreenTemplates.Popup("OpenPopup", nameof(TestPopup), cover: false)));
        WriteBundle("prefab_panel",
            ("TestPanel", ScreenTemplates.Panel("TestPanel", nameof(TestPanel))),
            ("BarePanel", ScreenTemplates.Panel("BarePanel", nameof(UIPanel))),
            ("OpenPanel", ScreenTemplates.Panel("OpenPanel", nameof(TestPanel), cover: false)));
    }
}
