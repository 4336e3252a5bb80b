/*
 * Checks how raw input fed between frames appears through the static Input once a frame is
 * stepped. Each test feeds events through host.Input or Input.Feed, calls host.StepFrame to make
 * them visible, then reads the state for that one frame. Down, up and phase values change with
 * every step, so the number of StepFrame calls between a feed and an assert is part of what is
 * tested.
 */
using System.Numerics;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Checks TouchCount before asking for touch 0, so a frame without a touch gives "none".
    /// Otherwise it gives phase and X, such as "Began 10".
    /// </summary>
    private string TouchState() => QuarnEngine.Input.TouchCount == 0 ? "none"
        : $"{QuarnEngine.Input.GetTouch(0).Phase} {QuarnEngine.Input.GetTouch(0).Position.X}";

    [Fact]
    public void LeftButton_IsTheSingleTouchThroughItsPhases()
    {
        var seen = new List<string>();
        host.Input.MoveTo(10, 20);
        host.Input.Press();
        host.StepFrame();
        seen.Add(TouchState());
        host.StepFrame();
        seen.Add(TouchState());
        host.Input.MoveTo(30, 20);
        host.StepFrame();
        seen.Add(TouchState());
        // The move from X 10 to X 30 gives a delta of 20, and Y stayed at 20. It is read before
        // the next StepFrame, while the Moved frame is current.
        Assert.Equal(new Vector2(20, 0), QuarnEngine.Input.GetTouch(0).DeltaPosition);
        host.Input.Release();
        host.StepFrame();
        seen.Add(TouchState());
        host.StepFrame();
        seen.Add(TouchState());

        Assert.Equal(["Began 10", "Stationary 10", "Moved 30", "Ended 30", "none"], seen);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_AreSeenInTwoFrames()
    {
        // Both events arrive before any frame. The release has to wait for the second frame, or a
        // quick click would show no frame with the button down.
        host.Input.Press();
        host.Input.Release();

        host.StepFrame();
        Assert.True(QuarnEngine.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(QuarnEngine.Input.GetMouseButtonUp(MouseButton.Left));
        host.StepFrame();
        Assert.True(QuarnEngine.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, QuarnEngine.Input.GetTouch(0).Phase);
        host.StepFrame();
        Assert.False(QuarnEngine.Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void Cancel_EndsTheTouchAsCancelled_AndReleasesKeys()
    {
        // A button and a key are both held when Cancel comes, so one call has to end both. The
        // touch ends as Cancelled instead of Ended, while button and key report an ordinary up.
        host.Input.Press();
        host.Input.KeyDown(Key.A);
        host.StepFrame();

        host.Input.Cancel();
        host.StepFrame();

        Assert.Equal(TouchPhase.Cancelled, QuarnEngine.Input.GetTouch(0).Phase);
        Assert.True(QuarnEngine.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(QuarnEngine.Input.GetKeyUp(Key.A));
        // The cancelled touch is reported for one frame and is gone after this step.
        host.StepFrame();
        Assert.Equal(0, QuarnEngine.Input.TouchCount);
    }

    [Fact]
    public void Keys_GoDownHeldAndUp_AndEscapeIsTheBackButtonForOneFrame()
    {
        var frames = new List<string>();
        // Writes one frame as down/held/up/back, so the first frame of a press reads
        // "True/True/False/True".
        void Record() => frames.Add($"{QuarnEngine.Input.GetKeyDown(Key.Escape)}/{QuarnEngine.Input.GetKey(Key.Escape)}/{QuarnEngine.Input.GetKeyUp(Key.Escape)}/{QuarnEngine.Input.BackButtonPressed}");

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
        // The backspace, carriage return and line feed are dropped from the text, leaving "abc".
        // The two wheel steps add up within the frame: 1 + 0.5 = 1.5.
        QuarnEngine.Input.Feed.AddText("a\bb\r\nc");
        QuarnEngine.Input.Feed.AddWheel(0, 1);
        QuarnEngine.Input.Feed.AddWheel(0, 0.5f);
        host.StepFrame();
        Assert.Equal("abc", QuarnEngine.Input.TypedText);
        Assert.Equal(new Vector2(0, 1.5f), QuarnEngine.Input.MouseWheel);

        host.StepFrame();
        Assert.Equal("", QuarnEngine.Input.TypedText);
        Assert.Equal(Vector2.Zero, QuarnEngine.Input.MouseWheel);
    }

    [Fact]
    public void BadFeedValues_AreIgnored()
    {
        // A valid position is set first, so the assert on (5, 5) shows that the NaN call left the
        // whole position alone, including its valid Y of 3.
        host.Input.MoveTo(5, 5);
        QuarnEngine.Input.Feed.SetPointer(float.NaN, 3);
        QuarnEngine.Input.Feed.AddWheel(float.PositiveInfinity, 0);
        QuarnEngine.Input.Feed.SetKey((Key)9999, true);
        host.StepFrame();

        Assert.Equal(new Vector2(5, 5), QuarnEngine.Input.MousePosition);
        Assert.Equal(Vector2.Zero, QuarnEngine.Input.MouseWheel);
        Assert.False(QuarnEngine.Input.AnyKeyDown);
        // Feeding an unknown key is ignored, but asking for one throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => QuarnEngine.Input.GetKey((Key)9999));
    }
}
