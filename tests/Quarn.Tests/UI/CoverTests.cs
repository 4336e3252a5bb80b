/*
 * Tests the fades of Cover on a bare headless host, reading the alpha of its background image
 * after exact frame steps. The constructor builds a canvas with a clear, inactive cover, so each
 * test that uses it starts from alpha 0 and sees whether FadeIn switches the object on.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnTests.UI;

public sealed class CoverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Cover cover;

    public CoverTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Cover", canvas.SceneObject);
        obj.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        cover = obj.AddComponent<Cover>();
        obj.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    private float Alpha => cover.Background.Color.A;

    [Fact]
    public void FadeIn_ShowsTheCover_AndReachesTheAlphaIn150msWithTheDefaultEasing()
    {
        cover.FadeIn(0.6f);
        Assert.True(cover.SceneObject.ActiveSelf);

        host.StepFrame(0.075f);
        // 75 ms is half of the 150 ms fade, so the alpha is 0.6 times the easing's value at 0.5.
        Assert.Equal(0.6f * Easing.Evaluate(Tweens.DefaultEase, 0.5f), Alpha, 3);
        host.StepFrame(0.075f);
        Assert.Equal(0.6f, Alpha, 3);
    }

    [Fact]
    public void FadeOut_HidesTheCoverWhenItReachesZero()
    {
        cover.FadeIn(0.6f);
        host.Run(0.2);

        cover.FadeOut();
        host.StepFrame(0.1f);
        Assert.True(cover.SceneObject.ActiveSelf);
        // 0.1 + 0.06 s goes just past 150 ms; after the first step alone the cover had to be still
        // active.
        host.StepFrame(0.06f);

        Assert.False(cover.SceneObject.ActiveSelf);
        Assert.Equal(0, Alpha, 3);
    }

    [Fact]
    public void FadeInDuringAFadeOut_StopsIt_SoTheCoverStaysUp()
    {
        cover.FadeIn(0.6f);
        host.Run(0.2);
        cover.FadeOut();
        host.StepFrame(0.05f);

        cover.FadeIn(0.5f);
        // 0.3 s is longer than a whole fade, so a fade-out left running would have reached its end
        // and hidden the cover.
        host.Run(0.3);

        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, Alpha, 3);
    }

    [Fact]
    public void TheImage_IsFoundAlsoWhenItIsAddedAfterTheCover()
    {
        var obj = new SceneObject("Late");
        // No image exists yet at this point, so Background cannot rely on a lookup made only when
        // the cover is added.
        var late = obj.AddComponent<Cover>();
        var image = obj.AddComponent<Image>();

        Assert.Same(image, late.Background);
    }
}
