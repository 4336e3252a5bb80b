/*
 * Plays the TweenUtil bounce helpers on a headless host and compares the moving value with the
 * expected curve frame by frame. Each entry in the cases table holds a starter, a reader for the
 * value and the two expected phases; one theory runs them all. The remaining tests cover what the
 * table cannot show: the z coordinate, turning direction, callback timing, null callbacks and two
 * helpers on one target. The objects are built in the constructor, anew for each test.
 */
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace QuarnTests.UI;

public sealed class TweenUtilTests : IDisposable
{
    /// <summary>
    /// A millisecond step keeps the sampling fine: the shortest phase in the table, 0.08 s, still
    /// spans 80 frames.
    /// </summary>
    private const float Frame = 1f / 1000;
    /// <summary>
    /// Start, overshoot and end scale. The three differ, so a skipped phase or a wrong final value
    /// shows.
    /// </summary>
    private static readonly Vector3 S0 = new(0.5f), S1 = new(1.2f), S2 = new(1);
    /// <summary>
    /// Only red differs between these colours, so reading R is enough to follow a colour tween.
    /// </summary>
    private static readonly Color C0 = new(0, 0, 0), C1 = new(1, 0, 0), C2 = new(0.5f, 0, 0);

    private readonly HeadlessHost host = new();
    private readonly RectTransform rect;
    private readonly Image image;
    private readonly Label label;
    private readonly RichLabel rich;
    private readonly Transform plain;

    public TweenUtilTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        image = new SceneObject("Image", canvas.SceneObject).AddComponent<Image>();
        rect = image.RectTransform;
        label = new SceneObject("Label", canvas.SceneObject).AddComponent<Label>();
        rich = new SceneObject("Rich", canvas.SceneObject).AddComponent<RichLabel>();
        // Sits on a bare Transform outside the canvas, so that the Transform overload of
        // AnimateScaleBounce is exercised as well as the RectTransform one.
        plain = new SceneObject("Plain").AddComponent<Transform>();
        // Red begins at 0, which is the From value of the plain colour cases.
        image.Color = label.Color = rich.Color = C0;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A member with its flag: how it is started, which value it moves, and the two phases it must run (start
    /// value, overshoot, end; phase lengths and easings).
    /// </summary>
    private sealed record Bounce(Action<TweenUtilTests, Action> Start, Func<TweenUtilTests, float> Read, float From, float Over, float End, float First, Ease FirstEase, float Second, Ease SecondEase);

    /// <summary>
    /// Most helpers split the duration 60/40 going up and 40/60 going down: 0.22 s up gives 0.132 +
    /// 0.088. Not all do. Rotation with 0.5 s runs 0.4 + 0.2 up and 0.1 + 0.3 down, so its total is
    /// not the duration passed in; the two-axis move halves 0.36 into 0.18 + 0.18; the two-duration
    /// overload takes its lengths as given. The combined scale and colour helpers start red at 0.5,
    /// the value in C2, although the constructor left it at 0.
    /// </summary>
    private static readonly Dictionary<string, Bounce> cases = new()
    {
        ["rect scale, up"] = new((t, done) => TweenUtil.AnimateScaleBounce(t.rect, S0, S1, S2, 0.22f, true, done, null), t => t.rect.LocalScale.X, 0.5f, 1.2f, 1, 0.132f, Ease.OutCubic, 0.088f, Ease.Linear),
        ["rect scale, down"] = new((t, done) => TweenUtil.AnimateScaleBounce(t.rect, S0, S1, S2, 0.2f, false, done, null), t => t.rect.LocalScale.X, 0.5f, 1.2f, 1, 0.08f, Ease.Linear, 0.12f, Ease.InCubic),
        ["rotation, up"] = new((t, done) => TweenUtil.AnimateRotateBounce(t.rect, 10, 40, 30, 0.5f, true, done), t => t.rect.LocalRotationZ, 10, 40, 30, 0.4f, Ease.OutCubic, 0.2f, Ease.Linear),
        ["rotation, down"] = new((t, done) => TweenUtil.AnimateRotateBounce(t.rect, 10, 40, 30, 0.5f, false, done), t => t.rect.LocalRotationZ, 10, 40, 30, 0.1f, Ease.Linear, 0.3f, Ease.InCubic),
        ["colour, up"] = new((t, done) => TweenUtil.AnimateColorBounce(t.image, C1, C2, 0.3f, true, done), t => t.image.Color.R, 0, 1, 0.5f, 0.18f, Ease.OutCubic, 0.12f, Ease.InCubic),
        ["colour, down"] = new((t, done) => TweenUtil.AnimateColorBounce(t.image, C1, C2, 0.3f, false, done), t => t.image.Color.R, 0, 1, 0.5f, 0.12f, Ease.InCubic, 0.18f, Ease.OutCubic),
        ["scale and image colour, up: colour"] = new((t, done) => TweenUtil.AnimateScaleColorBounceImage(t.rect, t.image, S0, S1, S2, C1, C2, 0.3f, true, done), t => t.image.Color.R, 0.5f, 1, 0.5f, 0.18f, Ease.OutCubic, 0.12f, Tweens.DefaultEase),
        ["scale and image colour, up: scale"] = new((t, done) => TweenUtil.AnimateScaleColorBounceImage(t.rect, t.image, S0, S1, S2, C1, C2, 0.3f, true, done), t => t.rect.LocalScale.X, 0.5f, 1.2f, 1, 0.18f, Ease.OutCubic, 0.12f, Tweens.DefaultEase),
        ["scale and image colour, down"] = new((t, done) => TweenUtil.AnimateScaleColorBounceImage(t.rect, t.image, S0, S1, S2, C1, C2, 0.3f, false, done), t => t.image.Color.R, 0.5f, 1, 0.5f, 0.12f, Ease.InCubic, 0.18f, Tweens.DefaultEase),
        ["scale and label colour"] = new((t, done) => TweenUtil.AnimateScaleColorBounceText(t.rect, t.label, S0, S1, S2, C1, C2, 0.3f, true, done), t => t.label.Color.R, 0.5f, 1, 0.5f, 0.18f, Ease.OutCubic, 0.12f, Tweens.DefaultEase),
        ["scale and rich label colour"] = new((t, done) => TweenUtil.AnimateScaleColorBounceRichText(t.rect, t.rich, S0, S1, S2, C1, C2, 0.3f, false, done), t => t.rich.Color.R, 0.5f, 1, 0.5f, 0.12f, Ease.InCubic, 0.18f, Tweens.DefaultEase),
        ["transform scale, up"] = new((t, done) => TweenUtil.AnimateScaleBounce(t.plain, S0, S1, S2, 0.3f, true, done), t => t.plain.LocalScale.X, 0.5f, 1.2f, 1, 0.18f, Ease.OutCubic, 0.12f, Ease.Linear),
        ["transform scale, down"] = new((t, done) => TweenUtil.AnimateScaleBounce(t.plain, S0, S1, S2, 0.3f, false, done), t => t.plain.LocalScale.X, 0.5f, 1.2f, 1, 0.12f, Ease.Linear, 0.18f, Ease.OutCubic),
        ["move, up"] = new((t, done) => TweenUtil.AnimateMoveBounce(t.rect, new(0, 100), new(0, 50), 0.36f, true, done), t => t.rect.LocalPosition.Y, 0, 100, 50, 0.18f, Ease.OutCubic, 0.18f, Ease.Linear),
        ["move, down"] = new((t, done) => TweenUtil.AnimateMoveBounce(t.rect, new(0, 100), new(0, 50), 0.36f, false, done), t => t.rect.LocalPosition.Y, 0, 100, 50, 0.18f, Ease.Linear, 0.18f, Ease.OutCubic),
        ["move x, up"] = new((t, done) => TweenUtil.AnimateMoveBounceX(t.rect, 100, 50, 0.3f, true, done), t => t.rect.LocalPosition.X, 0, 100, 50, 0.18f, Ease.OutCubic, 0.12f, Ease.Linear),
        ["move x, down"] = new((t, done) => TweenUtil.AnimateMoveBounceX(t.rect, 100, 50, 0.3f, false, done), t => t.rect.LocalPosition.X, 0, 100, 50, 0.12f, Ease.Linear, 0.18f, Ease.OutCubic),
        ["move x, two durations"] = new((t, done) => TweenUtil.AnimateMoveBounceX(t.rect, 100, 50, 0.1f, 0.25f, false, done), t => t.rect.LocalPosition.X, 0, 100, 50, 0.1f, Ease.Linear, 0.25f, Ease.OutCubic),
        ["move y, up"] = new((t, done) => TweenUtil.AnimateMoveBounceY(t.rect, 100, 50, 0.3f, true, done), t => t.rect.LocalPosition.Y, 0, 100, 50, 0.18f, Ease.OutCubic, 0.12f, Ease.Linear),
        ["move y, down"] = new((t, done) => TweenUtil.AnimateMoveBounceY(t.rect, 100, 50, 0.3f, false, done), t => t.rect.LocalPosition.Y, 0, 100, 50, 0.12f, Ease.Linear, 0.18f, Ease.OutCubic),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the delegates up in the table again.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMember_RunsItsTwoPhases_WithTheirLengthsAndEasings_ThenCallsBack(string name)
    {
        var c = cases[name];
        var first = new Curve(c.From, c.Over, 0, c.First, c.FirstEase);
        // The second curve starts where and when the first one stops. For the rect scale going up
        // that is 0.5 to 1.2 over 0..0.132 s, then 1.2 to 1 until 0.22 s.
        var second = new Curve(c.Over, c.End, c.First, c.Second, c.SecondEase);
        bool done = false;
        c.Start(this, () => done = true);
        // No frame has been stepped yet, so the helper must put the start value in place during
        // the call itself.
        Assert.Equal(c.From, c.Read(this), 3);

        float t = 0;
        while (!done)
        {
            // Without this limit a lost callback would loop for ever. The longest case lasts 0.6
            // s, so 2 s is ample.
            Assert.True(t < 2, "no callback");
            host.StepFrame(Frame);
            t += Frame;
            // Samples within three frames of the phase change are skipped, since the switch may
            // fall a frame to either side and the value could belong to either curve. The frame
            // that calls back is left to the checks below.
            if (!done && MathF.Abs(t - c.First) > 3 * Frame)
                (t <= c.First ? first : second).AssertHolds(c.Read(this), t, Frame, name);
        }

        // Stepping allows one frame early and three late: a 0.22 s bounce must call back between
        // 0.219 and 0.223 s.
        Assert.InRange(t, c.First + c.Second - Frame, c.First + c.Second + 3 * Frame);
        Assert.Equal(c.End, c.Read(this), 3);
    }

    [Fact]
    public void MoveBounce_SetsZToZero_AndDoesNotSnapToWholeUnits()
    {
        // Starting from z = 5 makes the final 0 proof that the helper writes z; the fractional
        // targets would expose rounding.
        rect.LocalPosition = new Vector3(0, 0, 5);

        TweenUtil.AnimateMoveBounce(rect, new Vector2(10.25f, 3.5f), new Vector2(7.75f, 1.5f), 0.1f, true, null);
        host.Run(0.3);

        Assert.Equal(new Vector3(7.75f, 1.5f, 0), rect.LocalPosition);
    }

    [Fact]
    public void Rotation_TurnsTheShortWay()
    {
        TweenUtil.AnimateRotateBounce(rect, 350, 20, 10, 0.5f, true, null);
        // An eighth of the 0.4 s first phase, where OutCubic has covered about a third: the short
        // way is then near 360, the long way would be near 241.
        host.Run(0.05);

        // from 350 to 20 the short way runs up through 360, never down through 180
        Assert.True(rect.LocalRotationZ > 350 || rect.LocalRotationZ < 21, $"{rect.LocalRotationZ}");
        host.Run(1);
        // The angle may be stored with whole turns added or taken off; this brings 370 and -350
        // alike to 10.
        Assert.Equal(10, ((rect.LocalRotationZ % 360) + 360) % 360, 2);
    }

    [Fact]
    public void BounceCallback_RunsWhenTheFirstPhaseEnds()
    {
        float? at = null;
        float t = 0;
        // The done callback is null and the last argument is the bounce callback. It runs inside
        // StepFrame, before t is advanced, so the recorded time can lag by a frame.
        TweenUtil.AnimateScaleBounce(rect, S0, S1, S2, 0.22f, true, null, () => at = t);
        while (t < 0.3f)
        {
            host.StepFrame(Frame);
            t += Frame;
        }

        Assert.NotNull(at);
        Assert.InRange(at.Value, 0.132f - Frame, 0.132f + Frame);
    }

    [Fact]
    public void MissingCallbacks_AreSkipped()
    {
        TweenUtil.AnimateScaleBounce(rect, S0, S1, S2, 0.2f, true, null, null);
        TweenUtil.AnimateColorBounce(image, C1, C2, 0.2f, true, null);
        TweenUtil.AnimateMoveBounceY(rect, 10, 5, 0.2f, true, null);

        // Runs well past 0.2 s, so the end values below show that both phases finished with
        // nothing to call.
        host.Run(0.5);

        Assert.Equal(S2, rect.LocalScale);
        Assert.Equal(C2, image.Color);
        Assert.Equal(5, rect.LocalPosition.Y, 3);
    }

    [Fact]
    public void ASecondHelperOnTheSameTarget_LeavesTheFirstRunning()
    {
        var finished = new List<string>();
        TweenUtil.AnimateMoveBounceX(rect, 100, 50, 0.3f, true, () => finished.Add("x"));
        TweenUtil.AnimateMoveBounceY(rect, 100, 50, 0.3f, true, () => finished.Add("y"));
        host.StepFrame(Frame);
        // Had the second call stopped the first, one tween would be left here.
        Assert.Equal(2, Tweens.Count);

        host.Run(0.5);

        Assert.Equal(["x", "y"], finished);
        // Each helper reached its own end value, so neither overwrote the other's axis.
        Assert.Equal(new Vector2(50, 50), new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
    }
}
