using Game;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// Details a player noticed in the screens demo, opened from its board with the mouse and closed with Escape:
/// the ad-multiplier popup's timer pill with no buff running, the information panel's line breaks about a percent
/// sign, the general popup's dim on closing, and the board with nothing of the game screen under it. Pixels and drawn lines are read where the layout puts them.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ScreensDemoDetailWindowTests
{
    private static bool IsTeal((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.B > p.R + 40;

    [Theory]
    [InlineData(450, 800)]
    [InlineData(300, 800)]
    [InlineData(1200, 900)]
    public void AdMultiplierTimerPill_WithNoBuffRunning_ShowsTheTimeAWatchGives(int width, int height)
    {
        using var window = new DemoWindow(width, height);
        Assert.False(window.Scene.Main.userData.progress.buff.isAdMultiplierActive);

        window.Driver.Tap(window.Scene.Board.ButtonCentre("Ad-multiplier popup"));
        window.Driver.Run(0.6f);
        var frame = window.Driver.DrawFrame();

        var popup = window.Scene.Hub.UI.adMultiplierPopup!;
        var text = popup.timerText!;
        var pill = text.RectTransform.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        string expected = "+" + TimeSpan.FromSeconds(BuffManager.AD_MULTIPLIER_DURATION).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([expected], window.Driver.LinesIn(pill, text.Color));
        // the digits are drawn in the pill, right of its clock icon
        float iconEnd = popup.timerText!.SceneObject.Parent!.Find("Icon")!.GetComponent<RectTransform>()!.ScreenRect.Max.X;
        int teal = 0;
        for (float y = pill.Y + 2; y < pill.Max.Y - 2; y++)
            for (float x = iconEnd + 2; x < pill.Max.X - 2; x++)
                if (IsTeal(GameDriver.Rgb(frame, x, y)))
                    teal++;
        Assert.True(teal > 40, $"{teal} teal pixels of text in the timer pill at {width}x{height}");
    }

    [Theory]
    [InlineData(450, 1000)]
    [InlineData(300, 800)]
    [InlineData(1200, 900)]
    public void InformationPanel_NeverStartsALineWithAPercentSign(int width, int height)
    {
        using var window = new DemoWindow(width, height);
        window.Driver.Tap(window.Scene.Board.ButtonCentre("Information panel"));
        window.Driver.Run(0.8f);
        var panel = window.Scene.Hub.UI.panels.Single(p => p.SceneObject.ActiveSelf);
        var content = panel.bodyRect!.SceneObject.Find("Content")!.GetComponent<RichLabel>()!;
        window.Driver.DrawFrame();

        var lines = window.Driver.LinesIn(content.RectTransform.ScreenRect, content.Color);
        var withPercent = Assert.Single(lines, l => l.Contains('%'));
        Assert.False(withPercent.StartsWith('%'), $"a line starts with the percent sign: {string.Join(" | ", lines)}");
        // the number and its sign stay on one line
        Assert.Matches(@"\d\s?%", withPercent);
    }

    [Fact]
    public void GeneralPopup_OnClosing_ItsDimFadesWithTheCard()
    {
        using var window = new DemoWindow(450, 800);
        var button = window.Scene.Board.ButtonCentre("General popup");
        window.Driver.Tap(button);
        window.Driver.Run(0.6f);
        var popup = window.Scene.Hub.UI.generalPopup!;
        var settled = popup.bodyRect!.ScreenRect;
        // a point of the board beside the card, away from the board's buttons and status strip
        float x = settled.X / 2, y = settled.Center.Y;
        int dimmed = DemoWindow.Brightness(GameDriver.Rgb(window.Driver.DrawFrame(), x, y));

        window.Driver.Back();
        var seen = new List<(float Scale, int Brightness)>();
        while (popup.SceneObject.ActiveSelf)
        {
            Assert.True(seen.Count < 60, "the popup did not close within a second");
            var frame = window.Driver.DrawFrame();
            if (!popup.SceneObject.ActiveSelf)
                break;
            seen.Add((popup.bodyRect.ScreenRect.Width / settled.Width, DemoWindow.Brightness(GameDriver.Rgb(frame, x, y))));
        }
        window.Driver.Run(0.3f);
        int undimmed = DemoWindow.Brightness(GameDriver.Rgb(window.Driver.DrawFrame(), x, y));
        Assert.True(undimmed > dimmed + 30, $"the dim does not darken the board: {dimmed} dimmed, {undimmed} without");

        string trace = string.Join(", ", seen.Select(s => $"{s.Scale:0.00}:{s.Brightness}"));
        Assert.True(seen.Count >= 5, $"the hide took {seen.Count} frames: {trace}");
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i].Brightness >= seen[i - 1].Brightness - 3, $"the dim grows again while closing: {trace}");
        // while the card is still at least full size the dim is still mostly there
        foreach (var (scale, brightness) in seen.Where(s => s.Scale >= 1))
            Assert.True(brightness - dimmed < (undimmed - dimmed) / 2, $"the dim fades ahead of the card: {trace} (dimmed {dimmed}, without {undimmed})");
        Assert.Contains(seen, s => s.Scale >= 1);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    public void Board_StandsAlone_WithNothingOfTheGameScreenUnderIt(int width, int height)
    {
        using var window = new DemoWindow(width, height);
        var frame = window.Driver.DrawFrame();
        string[] captions = ["General popup", "No-internet popup", "Ad-multiplier popup", "Information panel"];
        // between two buttons and beside them lies the dark backdrop, not a light row of the game screen
        for (int i = 1; i < captions.Length; i++)
        {
            var above = window.Scene.Board.ButtonCentre(captions[i - 1]);
            var below = window.Scene.Board.ButtonCentre(captions[i]);
            float y = (above.Y + below.Y) / 2;
            foreach (var x in new[] { above.X, width * 0.05f, width * 0.95f })
                Assert.True(DemoWindow.Brightness(GameDriver.Rgb(frame, x, y)) < 300, $"something light under the board at ({x}, {y}): {GameDriver.Rgb(frame, x, y)}");
        }
    }
}
