/*
 * Checks what game code reads from the static Engine.Input, frame by frame, on a headless host. A
 * test queues raw events through host.Input or Engine.Input.Feed, calls StepFrame to make them
 * take effect, and then asserts on the polled state. Several steps in a row show how long a state
 * lasts. xUnit builds a new instance of the class for each test, so each one gets its own host and
 * disposes it at the end.
 */
using System.Numerics;
using Quarn.Engine.Hosting;

namespace Quarn.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tests the count first, so touch 0 is only asked for when there is one. A press at X 10 reads
    /// as "Began 10".
    /// </summary>
    private string TouchState() => Engine.Input.TouchCount == 0 ? "none"
        : $"{Engine.Input.GetTouch(0).Phase} {Engine.Input.GetTouch(0).Position.X}";

    [Fact]
    public void LeftButton_IsTheSingleTouchThroughItsPhases()
    {
        var seen = new List<string>();
        host.Input.MoveTo(10, 20);
        host.Input.Press();
        host.StepFrame();
        seen.Add(TouchState());
        // Nothing is queued before this step, so the touch turns from Began to Stationary.
        host.StepFrame();
        seen.Add(TouchState());
        host.Input.MoveTo(30, 20);
        host.StepFrame();
        seen.Add(TouchState());
        // The pointer went from X 10 to X 30, so the delta is 20. It has to be read before the
        // next step.
        Assert.Equal(new Vector2(20, 0), Engine.Input.GetTouch(0).DeltaPosition);
        host.Input.Release();
        host.StepFrame();
        seen.Add(TouchState());
        // Ended is visible for one frame; this further step shows the touch gone.
        host.StepFrame();
        seen.Add(TouchState());

        Assert.Equal(["Began 10", "Stationary 10", "Moved 30", "Ended 30", "none"], seen);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_AreSeenInTwoFrames()
    {
        // Both events arrive before a single step, yet the click is not lost: the first frame
        // shows down, the second up, the third nothing held.
        host.Input.Press();
        host.Input.Release();

        host.StepFrame();
        Assert.True(Engine.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(Engine.Input.GetMouseButtonUp(MouseButton.Left));
        host.StepFrame();
        Assert.True(Engine.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        host.StepFrame();
        Assert.False(Engine.Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void Cancel_EndsTheTouchAsCancelled_AndReleasesKeys()
    {
        host.Input.Press();
        host.Input.KeyDown(Key.A);
        host.StepFrame();

        host.Input.Cancel();
        host.StepFrame();

        Assert.Equal(TouchPhase.Cancelled, Engine.Input.GetTouch(0).Phase);
        Assert.True(Engine.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(Engine.Input.GetKeyUp(Key.A));
        host.StepFrame();
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Keys_GoDownHeldAndUp_AndEscapeIsTheBackButtonForOneFrame()
    {
        var frames = new List<string>();
        // The order is down, held, up, back button.
        void Record() => frames.Add($"{Engine.Input.GetKeyDown(Key.Escape)}/{Engine.Input.GetKey(Key.Escape)}/{Engine.Input.GetKeyUp(Key.Escape)}/{Engine.Input.BackButtonPressed}");

        host.Input.KeyDown(Key.Escape);
        host.StepFrame();
        Record();
        host.StepFrame();
        Record();
        host.Input.KeyUp(Key.Escape);
        host.StepFrame();
        Record();

        Assert.Equal(["True/True/False/True", "False/True/False/False", "False/False/True/False"], frames);
    }

    [Fact]
    public void TypedTextAndWheel_LastOneFrame()
    {
        // The backspace, carriage return and line feed are dropped, leaving "abc". The two wheel
        // amounts add up to 1.5.
        Engine.Input.Feed.AddText("a\bb\r\nc");
        Engine.Input.Feed.AddWheel(0, 1);
        Engine.Input.Feed.AddWheel(0, 0.5f);
        host.StepFrame();
        Assert.Equal("abc", Engine.Input.TypedText);
        Assert.Equal(new Vector2(0, 1.5f), Engine.Input.MouseWheel);

        host.StepFrame();
        Assert.Equal("", Engine.Input.TypedText);
        Assert.Equal(Vector2.Zero, Engine.Input.MouseWheel);
    }

    [Fact]
    public void BadFeedValues_AreIgnored()
    {
        host.Input.MoveTo(5, 5);
        // NaN in X discards the whole call, so the valid Y of 3 is not taken either.
        Engine.Input.Feed.SetPointer(float.NaN, 3);
        Engine.Input.Feed.AddWheel(float.PositiveInfinity, 0);
        Engine.Input.Feed.SetKey((Key)9999, true);
        host.StepFrame();

        Assert.Equal(new Vector2(5, 5), Engine.Input.MousePosition);
        Assert.Equal(Vector2.Zero, Engine.Input.MouseWheel);
        Assert.False(Engine.Input.AnyKeyDown);
        // Feeding an undefined key is ignored, but asking for one throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetKey((Key)9999));
    }
}
