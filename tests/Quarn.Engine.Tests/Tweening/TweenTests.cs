/*
 * Steps a headless host by fixed frame lengths and checks what tweens write to their targets, when
 * their completion callbacks fire, and what killing, destroying or outliving them does. Tests
 * start tweens, advance time with Frames, then read the target and the done list that the
 * callbacks fill. Tweens are counted in static state, so the class joins the ProcessWideState
 * collection, which keeps it from running in parallel with the other tests of that collection, and
 * the host is disposed after each test.
 */
using System.Numerics;
using QuarnEngine.Hosting;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.Tweening;

[Collection(typeof(ProcessWideState))]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> done = [];

    public void Dispose() => host.Dispose();

    private static Transform NewTransform(string name = "T") => new SceneObject(name).AddComponent<Transform>();

    /// <summary>
    /// At the default 0.1 s, ten frames make one second; the expected values in the tests rest on
    /// that.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
            host.StepFrame(dt);
    }

    [Fact]
    public void Tween_MovesAlongItsCurve_AndCompletesOnceAtTheEnd()
    {
        var t = NewTransform();
        var tween = t.TweenScale(3, 1f, Ease.Linear).OnComplete(() => done.Add("scale"));

        Frames(4);
        // Linear from 1 to 3, 0.4 of the way: 1 + 2 * 0.4 = 1.8.
        Assert.Equal(1.8f, t.LocalScale.X, 4);
        Assert.True(tween.IsActive);

        Frames(6);
        // Compared without tolerance: the last update must land on the target itself, whatever
        // rounding ten steps of 0.1f have gathered.
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(["scale"], done);
        Assert.False(tween.IsActive);

        Frames(3);
        Assert.Equal(["scale"], done);
    }

    [Fact]
    public void Completions_ComeInOrderOfEnd_ThenOfStart()
    {
        NewTransform("a").TweenScale(2, 0.3f).OnComplete(() => done.Add("a 0.3"));
        NewTransform("b").TweenScale(2, 0.1f).OnComplete(() => done.Add("b 0.1"));
        NewTransform("c").TweenScale(2, 0.2f).OnComplete(() => done.Add("c 0.2"));
        NewTransform("d").TweenScale(2, 0.3f).OnComplete(() => done.Add("d 0.3"));
        // Due at 0.25 s, but frames end at 0.2 and 0.3, so it shares the update of a and d; its
        // earlier end time does not put it ahead of them.
        NewTransform("e").TweenScale(2, 0.25f).OnComplete(() => done.Add("e 0.25"));

        Frames(2);
        Assert.Equal(["b 0.1", "c 0.2"], done);
        Frames(1); // a, d and e all end in this update: in the order they were started
        Assert.Equal(["b 0.1", "c 0.2", "a 0.3", "d 0.3", "e 0.25"], done);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheNextUpdate()
    {
        var t = NewTransform();
        // Even with no duration the start call leaves the target alone and waits for an update, so
        // the chained OnComplete is attached in time.
        t.TweenLocalPosition(new Vector3(5, 6, 0), 0).OnComplete(() => done.Add("now"));
        Assert.Empty(done);
        Assert.Equal(Vector3.Zero, t.LocalPosition);

        Frames(1);
        Assert.Equal(["now"], done);
        Assert.Equal(new Vector3(5, 6, 0), t.LocalPosition);
    }

    /// <summary>
    /// After two frames the scale is 1 + 2 * 0.2 = 1.4. A plain kill leaves it there and drops the
    /// callback; a completing kill writes 3 and fires the callback once. The five frames afterwards
    /// would expose a tween that still ran.
    /// </summary>
    [Theory]
    [InlineData(false, 1.4f, new string[0])]
    [InlineData(true, 3f, new[] { "done" })]
    public void Kill_StopsWhereItIsOrJumpsToTheEnd(bool complete, float expectedScale, string[] expectedDone)
    {
        var t = NewTransform();
        var tween = t.TweenScale(3, 1f, Ease.Linear).OnComplete(() => done.Add("done"));
        Frames(2);
        Assert.Equal(1.4f, t.LocalScale.X, 4);

        tween.Kill(complete);
        Frames(5);

        Assert.Equal(expectedScale, t.LocalScale.X, 4);
        Assert.Equal(expectedDone, done);
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.TweenScale(2, 1).OnComplete(() => done.Add("a scale"));
        a.TweenLocalPositionX(10, 1).OnComplete(() => done.Add("a x"));
        b.TweenScale(2, 0.5f).OnComplete(() => done.Add("b scale"));

        // The result is the number of tweens stopped. No frame has run yet, so a must still have
        // its starting scale at the end.
        Assert.Equal(2, a.KillTweens());
        Frames(10);

        Assert.Equal(["b scale"], done);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(Vector3.One, a.LocalScale);
    }

    [Fact]
    public void TwoTweensOnOneTarget_BothRun()
    {
        var canvas = new SceneObject("C").AddComponent<Canvas>();
        var rect = new SceneObject("R", canvas.SceneObject).AddComponent<RectTransform>();
        // X ends at 0.5 s and must hold 100 while Y runs on to 1 s, so each position tween may
        // write only its own component.
        rect.TweenLocalPositionX(100, 0.5f, Ease.OutCubic);
        rect.TweenLocalPositionY(-50, 1f, Ease.InCubic);
        rect.TweenScale(2, 0.2f);

        Frames(10);

        Assert.Equal(new Vector3(100, -50, 0), rect.LocalPosition);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2), rect.LocalScale);
    }

    /// <summary>
    /// The end is the start plus the shortest turn, not wrapped into 0 to 360. From 350 to 10 is
    /// +20, so it ends at 370. A half turn goes in the positive direction, 90 to -270 is a full
    /// turn and so no movement, and -720 to 45 drops two whole turns and adds 45: -675.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f, 370f)]
    [InlineData(10f, 350f, 0f, -10f)]
    [InlineData(0f, 180f, 90f, 180f)]
    [InlineData(90f, -270f, 90f, 90f)]
    [InlineData(-720f, 45f, -697.5f, -675f)]
    public void RotationZ_TurnsTheShortestWay(float from, float to, float middle, float end)
    {
        var t = NewTransform();
        t.LocalRotationZ = from;
        t.TweenRotationZ(to, 1f, Ease.Linear);

        Frames(5);
        Assert.Equal(middle, t.LocalRotationZ, 3);
        Frames(5);
        Assert.Equal(end, t.LocalRotationZ, 3);
    }

    [Fact]
    public void ColourAndAlphaTweens_ReachTheirEnds()
    {
        var canvas = new SceneObject("C").AddComponent<Canvas>();
        var image = new SceneObject("I", canvas.SceneObject).AddComponent<Image>();
        var label = new SceneObject("L", canvas.SceneObject).AddComponent<Label>();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        image.TweenColor(new Color(1, 0, 0, 0.5f), 0.3f);
        label.TweenAlpha(0, 0.3f);
        group.TweenAlpha(0.25f, 0.3f);

        Frames(3);

        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        // Only alpha may change: the label starts white and must keep its colour channels.
        Assert.Equal(Color.White.WithAlpha(0), label.Color);
        Assert.Equal(0.25f, group.Alpha);
    }

    [Fact]
    public void DestroyedTarget_StopsTheTweenSilently()
    {
        var t = NewTransform();
        t.TweenScale(2, 1).OnComplete(() => done.Add("done"));
        using var log = new LogCapture();
        Frames(2);
        // Destroyed in mid-tween: later updates must drop the tween without a callback or an
        // error, and take it out of the count.
        SceneObject.Destroy(t.SceneObject);
        Frames(10);

        Assert.Empty(done);
        Assert.Equal(0, log.CountAtLeast(LogLevel.Error));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void OldHandle_DoesNotTouchATweenThatReusedItsStorage()
    {
        var t = NewTransform();
        var first = t.TweenScale(2, 0.1f);
        // The 0.1 s tween is over by now, so first is a stale handle when the second tween starts.
        Frames(2);
        var second = t.TweenScale(5, 1f, Ease.Linear).OnComplete(() => done.Add("second"));

        // Both calls on the stale handle must do nothing. Had the first reached the new tween, it
        // would have ended at once; had the second, "first" would be in the list.
        first.Kill(complete: true);
        first.OnComplete(() => done.Add("first"));
        Frames(10);

        Assert.NotEqual(first, second);
        Assert.Equal(["second"], done);
        Assert.Equal(new Vector3(5), t.LocalScale);
    }

    [Fact]
    public void PhaseTwoStartedFromACompletion_RunsFromTheNextFrame()
    {
        var t = NewTransform();
        // The 0.132 s bounce ends in the second 0.1 s frame. The settling tween lasts only 0.088
        // s, less than a frame, so if it were also updated in the frame that started it, "settled"
        // would already be in the list after two frames. The callback reads 1.05, so the end value
        // is written before the callback runs.
        t.TweenScale(1.05f, 0.132f, Ease.OutCubic).OnComplete(() =>
        {
            done.Add($"bounce {t.LocalScale.X:0.00}");
            t.TweenScale(1f, 0.088f, Ease.Linear).OnComplete(() => done.Add($"settled {t.LocalScale.X:0.00}"));
        });

        Frames(2, 0.1f);
        Assert.Equal(["bounce 1.05"], done);
        Frames(1, 0.1f);
        Assert.Equal(["bounce 1.05", "settled 1.00"], done);
    }

    /// <summary>
    /// Refused by the start call itself, before any frame. Zero is a valid duration.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadDuration_IsRefused(float duration) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => NewTransform().TweenScale(2, duration));

    [Fact]
    public void SteadyStateUpdating_AllocatesNothing()
    {
        // A thousand targets with two tweens each give the 2000 counted at the end. The frames
        // below add up to about 4 s against durations of 1000 s, so none completes, and the modulo
        // spreads the scale tweens over all the curves.
        for (int i = 0; i < 1000; i++)
        {
            var t = NewTransform("T" + i);
            t.TweenScale(2, 1000f, (Ease)(i % Enum.GetValues<Ease>().Length));
            t.TweenRotationZ(90, 1000f);
        }
        // Warm-up, so that first-call costs fall before the measured windows.
        Frames(30);

        // the least of three windows: a one-off (a first call's tier-up on a loaded machine) is not the steady state,
        // an allocation per frame shows in every window
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // This counter covers the current thread only: allocations made on other threads would
            // not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(20, 1f / 60);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(2000, Tweens.Count);
    }
}
