using QuarnEngine;
using QuarnEngine.Tweening;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// What the window shows at chosen moments of the animations: the popup's red body measured across its middle,
/// the panel's blue body measured down its middle, against the widths and heights the bounce curves give.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class PopupAndPanelWindowTests : IDisposable
{
    private const float CentreX = ScreensWindow.Width / 2f, CentreY = ScreensWindow.Height / 2f;
    private const float Margin = 4;

    private readonly ScreensWindow window = new();

    public void Dispose() => window.Dispose();

    private static (byte R, byte G, byte B) At(Texture frame, float x, float y)
    {
        return GameDriver.Rgb(frame, x, y);
    }

    private static bool IsRed(Texture frame, float x, float y) => At(frame, x, y) is { R: > 200, G: < 60, B: < 60 };

    private static int RedHalfWidth(Texture frame)
    {
        int half = 0;
        while (half < CentreX && IsRed(frame, CentreX + half, CentreY))
            half++;
        return half;
    }

    private static bool IsBlue(Texture frame, float x, float y) => At(frame, x, y) is { B: > 200, R: < 60, G: < 60 };

    /// <summary>The red body spans the popup's scale times 300 × 200 about the screen's centre, and no further.</summary>
    private static void AssertPopupScale(Texture frame, float scale, string moment)
    {
        float halfWidth = 150 * scale, halfHeight = 100 * scale;
        moment += $" (red spans {RedHalfWidth(frame)} px either side)";
        foreach (var sign in new[] { -1, 1 })
        {
            Assert.True(IsRed(frame, CentreX + sign * (halfWidth - Margin), CentreY), $"{moment}: red inside the body's {(sign < 0 ? "left" : "right")} edge at scale {scale:0.000}");
            Assert.False(IsRed(frame, CentreX + sign * (halfWidth + Margin), CentreY), $"{moment}: red outside the body's {(sign < 0 ? "left" : "right")} edge at scale {scale:0.000}");
            Assert.True(IsRed(frame, CentreX, CentreY + sign * (halfHeight - Margin)), $"{moment}: red inside the body's {(sign < 0 ? "top" : "bottom")} edge");
            Assert.False(IsRed(frame, CentreX, CentreY + sign * (halfHeight + Margin)), $"{moment}: red outside the body's {(sign < 0 ? "top" : "bottom")} edge");
        }
    }

    [Fact]
    public void Popup_ScalesUpFrom40Percent_OvershootsTo105_ThenSettlesAtFullSize()
    {
        window.Popup.ShowAnimate(null);

        AssertPopupScale(window.Frame(0.0001f), 0.4f, "as it opens");
        AssertPopupScale(window.Frame(0.066f), 0.4f + 0.65f * Easing.Evaluate(Ease.OutCubic, 0.0661f / 0.132f), "halfway up");
        // just past the end of the first phase: wider than the settled popup
        AssertPopupScale(window.Frame(0.067f), 1.05f, "at the overshoot");
        AssertPopupScale(window.Frame(0.1f), 1f, "settled");
    }

    [Fact]
    public void Popup_ScalesBackDownTo40PercentAndDisappears()
    {
        window.Popup.ShowAnimate(null);
        // a phase begins in the frame after the one before it ended: two frames to open
        window.Frame(0.3f);
        window.Frame(0.1f);
        Assert.False(window.Popup.IsAnimating);
        window.Popup.HideAnimate(null);

        AssertPopupScale(window.Frame(0.081f), 1.05f, "at the overshoot of the hide");
        AssertPopupScale(window.Frame(0.06f), 1.05f - 0.65f * Easing.Evaluate(Ease.InCubic, 0.06f / 0.12f), "halfway down");
        var gone = window.Frame(0.1f);
        Assert.False(IsRed(gone, CentreX, CentreY), "the popup is still drawn after its hide");
    }

    [Fact]
    public void Panel_SlidesUpFromBelowTheScreen_RisesPastItsPlace_ThenSettles()
    {
        window.Panel.ShowAnimate(null);

        var start = window.Frame(0.0001f);
        Assert.False(IsBlue(start, CentreX, ScreensWindow.Height - 3), "the panel is on screen as it starts");

        // halfway through the rise the body's top edge is at screen y = -(its y); the body ends 800 below it
        float y = -800 + 820 * Easing.Evaluate(Ease.OutCubic, 0.0901f / 0.18f);
        var rising = window.Frame(0.09f);
        Assert.False(IsBlue(rising, CentreX, -y - Margin), $"blue above the rising body's top edge at {-y:0.0}");
        Assert.True(IsBlue(rising, CentreX, -y + Margin), $"no blue below the rising body's top edge at {-y:0.0}");

        // at the overshoot the body stands 20 above its place: a strip of the screen's bottom is uncovered
        var over = window.Frame(0.091f);
        Assert.True(IsBlue(over, CentreX, ScreensWindow.Height - 20 - Margin), "no blue just above the overshooting body's bottom edge");
        Assert.False(IsBlue(over, CentreX, ScreensWindow.Height - 20 + Margin), "blue below the overshooting body's bottom edge");

        var settled = window.Frame(0.2f);
        Assert.True(IsBlue(settled, CentreX, 2), "the settled body does not reach the top");
        Assert.True(IsBlue(settled, CentreX, ScreensWindow.Height - 2), "the settled body does not reach the bottom");
    }
}
