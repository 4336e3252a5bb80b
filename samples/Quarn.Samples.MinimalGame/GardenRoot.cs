using QuarnEngine;
using QuarnEngine.UI;
using System.Globalization;
using QuarnFramework;
using QuarnFramework.Config;

namespace TapGarden;

/// <summary>
/// The game's scene root, the object named "Main": starts the framework (endpoint discovery, then the consent
/// panels where the backend says the player needs them), and once consent is settled boots the managers and
/// shows the game's one screen. This is all a game owes the framework.
/// </summary>
public sealed class GardenRoot : Behaviour
{
    /// <summary>The store key of the flowers grown so far.</summary>
    public const string FlowersKey = "TapGarden.Flowers";

    // seconds a backend request may take
    private const float RequestSeconds = 30;

    private TapScreen? screen;

    /// <summary>True once the framework is booted and the screen is up.</summary>
    public bool Ready { get; private set; }

    /// <summary>Flowers grown so far, kept in the player's store.</summary>
    public int Flowers { get; private set; }

    /// <summary>The game's screen, once the game is ready.</summary>
    public TapScreen? Screen => screen;

    protected override void Awake()
    {
        SceneObject.Name = "Main";
        SceneObject.KeepAcrossLoads = true;
        var canvas = UiKit.Canvas("GardenCanvas", 0);
        // the consent panels open under the game's canvas, before the game's own screen exists
        AppManager.Instance.Init(OnConsentSettled, canvas.GetComponent<Transform>());
    }

    private void OnConsentSettled()
    {
        if (Ready)
            return;
        AppManager.Instance.BootUp();
        Flowers = Quarn.Save.GetInteger(FlowersKey);
        screen = TapScreen.Build(Grow);
        screen.Show(Flowers);
        // the backend client, before the framework's first synchronisation (the inbox) asks for it
        var config = AppConfig.Instance;
        Quarn.Online.Init(SceneObject, config.GetCloudSaveBucket(), "", config.GetVendrelEndpoint(), RequestSeconds, 0);
        Quarn.Tracking.Init(null, null);
        AppManager.Instance.FinishInitialize();
        Ready = true;
        Log.Info($"Tap Garden ready with {Flowers} flowers");
    }

    /// <summary>One tap of the button: a flower more, saved at once.</summary>
    public void Grow()
    {
        Flowers++;
        Quarn.Save.SetInteger(FlowersKey, Flowers);
        Quarn.Tracking.TrackFirebaseEvent("garden_grow", new Dictionary<string, string> { ["flowers"] = Flowers.ToString(CultureInfo.InvariantCulture) });
        screen?.Show(Flowers);
    }

    protected override void OnQuit() => Quarn.Save.Flush();
}
