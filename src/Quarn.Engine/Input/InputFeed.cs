using System.Numerics;
using System.Text;

namespace QuarnEngine;

/// <summary>
/// Raw input handed in by a host between frames (on the main thread). Changes are queued in order and taken in at
/// the next <see cref="FrameStage.Input"/>; each key or button changes at most once per frame there, so a press
/// and release that both arrive between two frames are seen as down in one frame and up in the next.
/// </summary>
public sealed class InputFeed
{
    private readonly List<(int Code, bool Down)> transitions = [];
    private readonly List<(int Code, bool Down)> deferred = [];
    private readonly HashSet<int> changedThisFrame = [];
    private readonly StringBuilder text = new();
    private Vector2 wheel;
    private bool cancel;

    internal InputFeed() { }

    /// <summary>The last pointer position set, screen pixels, y down.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Moves the mouse pointer (and the touch while the left button is held).</summary>
    public void SetPointer(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
            Pointer = position;
    }

    /// <summary>Moves the mouse pointer.</summary>
    public void SetPointer(float x, float y) => SetPointer(new Vector2(x, y));

    /// <summary>A mouse button went down or up.</summary>
    public void SetButton(MouseButton button, bool down) => transitions.Add((ButtonCode(InputState.ButtonIndex(button)), down));

    /// <summary>A key went down or up.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key == Key.None || !Enum.IsDefined(key))
            return;
        transitions.Add(((int)key, down));
    }

    /// <summary>Wheel movement in notches (y &gt; 0: up); several calls add up until the next frame.</summary>
    public void AddWheel(float x, float y)
    {
        if (float.IsFinite(x) && float.IsFinite(y))
            wheel += new Vector2(x, y);
    }

    /// <summary>Typed characters; control characters are dropped (editing keys arrive through <see cref="SetKey"/>).</summary>
    public void AddText(ReadOnlySpan<char> typed)
    {
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
                text.Append(c);
        }
    }

    /// <summary>One typed character.</summary>
    public void AddText(char typed) => AddText([typed]);

    /// <summary>
    /// The app lost the input: in the next frame every held key and button is released, and a touch in progress
    /// ends as <see cref="TouchPhase.Cancelled"/> instead of ended. Queued changes are dropped.
    /// </summary>
    public void CancelAll()
    {
        cancel = true;
        transitions.Clear();
        text.Clear();
        wheel = default;
    }

    internal void Reset()
    {
        transitions.Clear();
        deferred.Clear();
        text.Clear();
        wheel = default;
        cancel = false;
        Pointer = default;
    }

    internal bool TakeCancel()
    {
        bool c = cancel;
        cancel = false;
        return c;
    }

    internal Vector2 TakeWheel()
    {
        var w = wheel;
        wheel = default;
        return w;
    }

    internal string TakeText()
    {
        if (text.Length == 0)
            return "";
        var s = text.ToString();
        text.Clear();
        return s;
    }

    internal void ApplyTransitions(bool[] keys, bool[] buttons)
    {
        changedThisFrame.Clear();
        deferred.Clear();
        foreach (var (code, down) in transitions)
        {
            ref bool state = ref code < 0 ? ref buttons[-code - 1] : ref keys[code];
            if (changedThisFrame.Contains(code))
            {
                deferred.Add((code, down));
                continue;
            }
            if (state == down)
                continue;
            state = down;
            changedThisFrame.Add(code);
        }
        transitions.Clear();
        transitions.AddRange(deferred);
    }

    private static int ButtonCode(int index) => -index - 1;
}
