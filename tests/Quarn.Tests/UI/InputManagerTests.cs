/*
 * Drives InputManager through a headless 400 by 800 host and compares the exact event list it
 * raises. The host feeds a scripted pointer, StepFrame advances that input, and a call into the
 * manager turns it into callbacks on a recording listener registered for both input and gesture
 * events. Since whole lists are compared, an extra, missing or reordered event fails a test.
 */
using System.Numerics;
using QuarnEngine.Hosting;
using QuarnFramework.Utilities;

namespace QuarnTests.UI;

public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// The sides differ so that a swipe or drag scaled by the wrong axis gives a different number.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessHostOptions { ScreenWidth = 400, ScreenHeight = 800 });
    private readonly InputManager input = new();
    private readonly Listener listener = new();

    public InputManagerTests()
    {
        input.Init();
        input.RegisterInputListener(listener);
        input.RegisterGestureListener(listener);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The host steps first so that Update sees the pointer state scripted just before this call.
    /// </summary>
    private void Frame()
    {
        host.StepFrame();
        input.Update();
    }

    [Fact]
    public void ATap_StartsStopsAndClicks_AndSwipesNothing()
    {
        host.Input.MoveTo(100, 200);
        host.Input.Press();
        Frame();
        host.Input.Release();
        Frame();

        Assert.Equal(["start (100, 200)", "swipe (0, 0)", "stop (100, 200)", "click (100, 200)"], listener.Events);
    }

    [Fact]
    public void ATouchThatRests_HoldsOnceAFrame()
    {
        host.Input.MoveTo(100, 200);
        host.Input.Press();
        Frame();
        // Drops the start event of the press frame, leaving only what the resting frames raise.
        listener.Events.Clear();

        Frame();
        Frame();
        Frame();

        Assert.Equal(["hold (100, 200)", "hold (100, 200)", "hold (100, 200)"], listener.Events);
    }

    [Fact]
    public void ADragAcrossHalfTheWidthInOneFrame_ReportsHalfAScreen_AndTheSwipeFromTheStart()
    {
        host.Input.MoveTo(100, 200);
        host.Input.Press();
        Frame();
        // The pointer moves 200 pixels on each axis: 200 / 400 gives 0.5 and 200 / 800 gives 0.25.
        // Drag and swipe report these fractions, while start, move, stop and click keep pixels.
        host.Input.MoveTo(300, 400);
        Frame();
        host.Input.Release();
        Frame();

        Assert.Equal(["start (100, 200)", "drag (0.5, 0.25)", "move (300, 400)", "swipe (0.5, 0.25)", "stop (300, 400)", "click (300, 400)"], listener.Events);
        // The stored points are fractions of the screen too: (100 / 400, 200 / 800) here and (300
        // / 400, 400 / 800) for the end.
        Assert.Equal(new Vector2(0.25f, 0.25f), input.startPoint);
        Assert.Equal(new Vector2(0.75f, 0.5f), input.endPoint);
    }

    [Fact]
    public void ACancelledTouch_RaisesNothing_AndSwipesNothing()
    {
        host.Input.MoveTo(100, 200);
        host.Input.Press();
        Frame();
        listener.Events.Clear();

        host.Input.Cancel();
        Frame();

        Assert.Empty(listener.Events);
    }

    [Fact]
    public void AListenerRegisteredTwice_HearsEachEventOnce()
    {
        // The constructor has already registered this listener for both kinds, so these are the
        // second registrations.
        input.RegisterInputListener(listener);
        input.RegisterGestureListener(listener);

        host.Input.MoveTo(10, 10);
        host.Input.Press();
        Frame();

        Assert.Equal(["start (10, 10)"], listener.Events);
    }

    [Fact]
    public void TheMouseForm_StartsMovesAndHoldsTheFrameTheButtonGoesDown()
    {
        host.Input.MoveTo(40, 80);
        host.Input.Press();
        host.StepFrame();
        // Called directly in place of Update. Here the press frame alone yields start, a zero
        // drag, move and hold, whereas a press seen by Update yields only start.
        input.HandleMouseEvent();
        host.Input.Release();
        host.StepFrame();
        input.HandleMouseEvent();

        Assert.Equal(["start (40, 80)", "drag (0, 0)", "move (40, 80)", "hold (40, 80)", "swipe (0, 0)", "stop (40, 80)", "click (40, 80)"], listener.Events);
    }

    private sealed class Listener : InputListener, GestureListener
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// The text built here is what the tests compare, so changing its format means changing
        /// every expected list.
        /// </summary>
        private void Add(string what, Vector2 v) => Events.Add($"{what} ({v.X}, {v.Y})");

        public void OnClick(Vector2 position) => Add("click", position);

        public void OnDoubleClick(Vector2 position) => Add("double", position);

        public void OnHold(Vector2 position) => Add("hold", position);

        public void OnStartDrag(Vector2 position) => Add("start", position);

        public void OnMoveDrag(Vector2 position) => Add("move", position);

        public void OnStopDrag(Vector2 position) => Add("stop", position);

        public void OnPinchGesture(Vector2 center, float value) => Add("pinch", center);

        public void OnSwipeGesture(Vector2 delta) => Add("swipe", delta);

        public void OnDragGesture(Vector2 delta) => Add("drag", delta);
    }
}
