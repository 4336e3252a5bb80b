using System.Numerics;

namespace QuarnEngine.Hosting;

/// <summary>
/// Simulated mouse and keyboard for tests on a <see cref="HeadlessHost"/>, in screen pixels (origin top-left, y
/// down). Methods named for a single change only feed it; the gestures (<see cref="Click(float, float, MouseButton)"/>, <see cref="Drag"/>,
/// <see cref="Scroll"/>, <see cref="Type"/>, <see cref="PressKey"/>) also step the frames they need.
/// </summary>
public sealed class HeadlessInput
{
    private readonly HeadlessHost host;

    internal HeadlessInput(HeadlessHost host) => this.host = host;

    private InputFeed Feed => host.World.Input.Feed;

    /// <summary>Moves the pointer; seen from the next frame.</summary>
    public void MoveTo(float x, float y) => Feed.SetPointer(x, y);

    /// <summary>Puts a button down; seen from the next frame.</summary>
    public void Press(MouseButton button = MouseButton.Left) => Feed.SetButton(button, true);

    /// <summary>Lets a button go; seen from the next frame.</summary>
    public void Release(MouseButton button = MouseButton.Left) => Feed.SetButton(button, false);

    /// <summary>Puts a key down; seen from the next frame.</summary>
    public void KeyDown(Key key) => Feed.SetKey(key, true);

    /// <summary>Lets a key go; seen from the next frame.</summary>
    public void KeyUp(Key key) => Feed.SetKey(key, false);

    /// <summary>Takes the input away as a focus loss does: held keys and buttons go up, a touch is cancelled.</summary>
    public void Cancel() => Feed.CancelAll();

    /// <summary>Moves to the point, presses in one frame and releases in the next (two frames).</summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        MoveTo(x, y);
        Press(button);
        host.StepFrame();
        Release(button);
        host.StepFrame();
    }

    /// <summary>Moves to the point and clicks there (two frames).</summary>
    public void Click(Vector2 point) => Click(point.X, point.Y);

    /// <summary>
    /// Presses at <paramref name="from"/> (one frame), moves to <paramref name="to"/> in <paramref name="steps"/>
    /// equal frames, then releases (one frame).
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        if (steps < 1)
            throw new ArgumentOutOfRangeException(nameof(steps), steps, $"{nameof(steps)} must be at least 1, got {steps}");
        MoveTo(from.X, from.Y);
        Press();
        host.StepFrame();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.X, p.Y);
            host.StepFrame();
        }
        Release();
        host.StepFrame();
    }

    /// <summary>Moves to the point and turns the wheel by <paramref name="notches"/> (y &gt; 0: up) in one frame.</summary>
    public void Scroll(float x, float y, float notches)
    {
        MoveTo(x, y);
        Feed.AddWheel(0, notches);
        host.StepFrame();
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public void Type(string text)
    {
        Feed.AddText(text);
        host.StepFrame();
    }

    /// <summary>Presses a key in one frame and releases it in the next (two frames).</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        host.StepFrame();
        KeyUp(key);
        host.StepFrame();
    }
}
