/*
 * Drives one full session of the app in a real 450x800 window against a local backend, and judges
 * it by both application state and drawn pixels. The test waits for the game screen, clears the
 * sign-in alerts, then clicks the gear, the music switch and the Indonesian button in turn, each
 * step starting from the state the last one left. After a click it lets frames run and takes a new
 * capture, because a capture shows only the moment it was read. The colour helpers sample those
 * captures at the controls' current screen rectangles.
 */
using QuarnFramework;
using static QuarnEndToEnd.Tests.InProcessWindow;
using QuarnTesting;
using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Audio;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The settings popup in the window, as a player uses it: the gear on the game screen opens it, the music switch
/// turns grey when flipped off, and the Indonesian button rewrites the popup and the screen under it. The mouse
/// presses the controls at their places on screen; pixels are read there too.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class SettingsWindowTests
{
    private const float Frame = GameDriver.Frame;

    [Fact]
    public async Task TheGearOpensTheSettings_TheMusicSwitchFlips_AndIndonesianRewritesTheTexts()
    {
        ClassStates.ResetAll();
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
        DesktopHost host;
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = 450, Height = 800, DataDirectory = backend.AppData, WindowInput = false });
        var driver = GameDriver.Over(host);
        try
        {
            // The app gets the same data directory as the host above, so both work on the
            // backend's folder.
            var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backend.Address]);
            var alerts = new WindowAlertPresenter();
            var main = new AppComposition(options).ComposeOnto(alerts)!;
            Assert.NotNull(main);
            // The null checks come first: until the service locator and its screen exist, the
            // condition is false and the panels after them are not touched.
            driver.RunUntil(() => main.gameReady && main.serviceLocator?.GameScreen != null && !main.loadingPanel!.SceneObject.ActiveSelf
                && !main.splashScreen!.SceneObject.ActiveInHierarchy, "the ready game screen");
            // the platform sign-in's greeting is closed as a player closes it
            driver.RunUntil(() => alerts.Alerts.Count > 0, "the sign-in alert");
            // Takes the newest alert first and rereads the list after each click, so the loop ends
            // only when none is left.
            while (alerts.Alerts.Count > 0)
                driver.Click(FindOk(alerts.Alerts[^1]).RectTransform);
            var screen = main.serviceLocator!.GameScreen!;
            driver.Run(0.2f);
            Assert.True(HasTeal(Read(host, "settings-screen"), screen.settingsButton!.RectTransform), "the gear drawn on the game screen");

            driver.Click(screen.settingsButton!.RectTransform);
            var popup = main.serviceLocator.UI.popups.OfType<SettingsPopup>().Single();
            // Waits out the opening animation, since the samples below use the controls'
            // rectangles and need them at rest.
            driver.RunUntil(() => popup.SceneObject.ActiveSelf && !popup.IsAnimating, "the settings popup open");
            driver.Run(0.3f);
            var music = popup.musicToggle!.RectTransform;
            var shot = Read(host, "settings-open");
            Assert.True(IsTeal(At(shot, music, 0.2f)), $"the music switch on: {At(shot, music, 0.2f)}");
            Assert.True(IsGrey(At(shot, popup.bodyRect!, 0.5f, 0.985f)), $"the card: {At(shot, popup.bodyRect!, 0.5f, 0.985f)}");

            driver.Click(music);
            driver.Run(0.2f);
            shot = Read(host, "settings-music-off");
            Assert.False(Quarn.Audio.IsAudioEnabled(AudioType.BGM));
            // Only the absence of teal is checked at the left end; the grey track is looked for at
            // the right end, 0.8 across.
            Assert.False(IsTeal(At(shot, music, 0.2f)), $"the music switch off: {At(shot, music, 0.2f)}");
            Assert.True(IsGrey(At(shot, music, 0.8f)), $"its track grey: {At(shot, music, 0.8f)}");
            // the sound switch beside it is untouched
            Assert.True(IsTeal(At(shot, popup.soundToggle!.RectTransform, 0.2f)));

            driver.Click(popup.indonesianButton!.RectTransform);
            driver.Run(0.3f);
            shot = Read(host, "settings-indonesian");
            Assert.Equal(LangSupport.IDN, main.serviceLocator.copy.CurrentLanguage);
            Assert.Equal("Pengaturan", popup.SceneObject.Find("Body/Header/Title")!.GetComponent<Label>()!.Text);
            Assert.Equal("Musik", popup.SceneObject.Find("Body/Scroll/Viewport/Content/MusicRow/Caption")!.GetComponent<Label>()!.Text);
            Assert.Equal("Pendapatan x2", screen.multiplierText!.Text);
            var check = popup.indonesianButton.SceneObject.Find("Check")!.GetComponent<RectTransform>()!;
            Assert.True(HasTeal(shot, check), "the check mark on Indonesian");
            // The English mark is judged by the pixels in its rectangle, so its object must exist
            // even when nothing is drawn there.
            Assert.False(HasTeal(shot, popup.englishButton!.SceneObject.Find("Check")!.GetComponent<RectTransform>()!), "no check on English");
        }
        finally
        {
            // Runs on a failed assertion too, and before the backend is disposed at the end of the
            // method.
            End(host);
        }
    }

    // the pixel at a fraction across the rectangle, at its middle height (or at a fraction down it)
    private static (byte R, byte G, byte B) At(Texture t, RectTransform rect, float across, float down = 0.5f)
    {
        // Fractions are of the rectangle's size, and the result is cut to whole pixels: with X 100
        // and width 50, 0.2 across reads column 110.
        var r = rect.ScreenRect;
        return GameDriver.Rgb(t, (int)(r.X + r.Width * across), (int)(r.Y + r.Height * down));
    }

    /// <summary>
    /// One teal pixel is enough, so a thin icon counts; the right and bottom edges are excluded,
    /// and an empty rectangle gives false.
    /// </summary>
    private static bool HasTeal(Texture t, RectTransform rect)
    {
        var r = rect.ScreenRect;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (IsTeal(GameDriver.Rgb(t, x, y)))
                    return true;
        return false;
    }

    /// <summary>
    /// Green and blue must both stand clear of red: (0, 150, 136) passes, while equal channels fail
    /// at any brightness.
    /// </summary>
    private static bool IsTeal((byte R, byte G, byte B) p) => p.G > p.R + 80 && p.B > p.R + 60;
    /// <summary>
    /// Accepts light, nearly neutral colours, white included. Red and blue lie less than 40 apart
    /// here but more than 60 apart in teal, so no pixel passes both tests.
    /// </summary>
    private static bool IsGrey((byte R, byte G, byte B) p) => p.R > 180 && p.G > 190 && p.B > 200 && Math.Abs(p.R - p.B) < 40;
}
