using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quarn.Engine.Desktop.Native;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quarn.Engine.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to <see cref="Quarn.Engine.Input.Feed"/> between frames: only what
/// changed since the last read, so input fed by other code (tests, tools) is not overwritten by a resting mouse.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly Key[] keyMap = BuildKeyMap();
    private static readonly (uint Mask, MouseButton Button)[] buttons =
        [(Sdl.ButtonLeft, MouseButton.Left), (Sdl.ButtonRight, MouseButton.Right), (Sdl.ButtonMiddle, MouseButton.Middle)];

    private readonly GameWindow window;
    private readonly HashSet<XnaKeys> held = [];
    private readonly HashSet<XnaKeys> cancelled = [];
    private readonly List<XnaKeys> scratch = [];
    private (int X, int Y, uint Buttons) lastPointer;
    private (int X, int Y) lastWheel;
    private bool primed;

    public WindowInput(GameWindow window)
    {
        this.window = window;
        window.TextInput += OnTextInput;
    }

    /// <summary>Feeds what changed since the last call.</summary>
    public void Read()
    {
        var feed = Quarn.Engine.Input.Feed;
        // SDL's own state: window-relative with every video driver (MonoGame's falls back to desktop coordinates)
        uint pressed = Sdl.GetMouseState(out int x, out int y);
        var mouse = Mouse.GetState(window);
        if (!primed)
        {
            // the state at start is not an event: a mouse resting over the window moves nothing
            lastPointer = (x, y, pressed);
            lastWheel = (mouse.HorizontalScrollWheelValue, mouse.ScrollWheelValue);
            primed = true;
        }
        if (x != lastPointer.X || y != lastPointer.Y)
            feed.SetPointer(x, y);
        foreach (var (mask, button) in buttons)
        {
            if ((pressed & mask) != (lastPointer.Buttons & mask))
                feed.SetButton(button, (pressed & mask) != 0);
        }
        lastPointer = (x, y, pressed);
        int wheelX = mouse.HorizontalScrollWheelValue - lastWheel.X, wheelY = mouse.ScrollWheelValue - lastWheel.Y;
        if (wheelX != 0 || wheelY != 0)
            feed.AddWheel(wheelX / 120f, wheelY / 120f);
        lastWheel = (mouse.HorizontalScrollWheelValue, mouse.ScrollWheelValue);

        var keyboard = Keyboard.GetState();
        cancelled.RemoveWhere(keyboard.IsKeyUp);
        scratch.Clear();
        foreach (var key in held)
        {
            if (keyboard.IsKeyUp(key))
                scratch.Add(key);
        }
        foreach (var key in scratch)
        {
            held.Remove(key);
            feed.SetKey(Map(key), false);
        }
        foreach (var key in keyboard.GetPressedKeys())
        {
            if (!cancelled.Contains(key) && held.Add(key))
                feed.SetKey(Map(key), true);
        }
    }

    /// <summary>
    /// The window lost the input: everything held goes up in the engine, and a key or button that is still held
    /// counts again only once it was released and pressed anew (like a cancelled touch).
    /// </summary>
    public void Cancel()
    {
        Quarn.Engine.Input.Feed.CancelAll();
        cancelled.UnionWith(held);
        held.Clear();
        // a button still down reads as unchanged; its release later is a no-op for the engine
        uint pressed = Sdl.GetMouseState(out int x, out int y);
        lastPointer = (x, y, pressed);
        primed = true;
    }

    /// <summary>The engine key for a MonoGame key, <see cref="Key.None"/> when it has none.</summary>
    public static Key Map(XnaKeys key) => (uint)key < (uint)keyMap.Length ? keyMap[(int)key] : Key.None;

    public void Dispose() => window.TextInput -= OnTextInput;

    private static void OnTextInput(object? sender, TextInputEventArgs e) => Quarn.Engine.Input.Feed.AddText(e.Character);

    private static Key[] BuildKeyMap()
    {
        var map = new Key[256];
        foreach (var key in Enum.GetValues<XnaKeys>())
        {
            if ((int)key < map.Length && Enum.TryParse<Key>(key.ToString(), out var same))
                map[(int)key] = same;
        }
        (XnaKeys From, Key To)[] renamed =
        [
            (XnaKeys.Back, Key.Backspace), (XnaKeys.OemMinus, Key.Minus), (XnaKeys.OemPlus, Key.Equals),
            (XnaKeys.OemComma, Key.Comma), (XnaKeys.OemPeriod, Key.Period), (XnaKeys.OemQuestion, Key.Slash),
            (XnaKeys.OemSemicolon, Key.Semicolon), (XnaKeys.OemQuotes, Key.Quote), (XnaKeys.OemOpenBrackets, Key.LeftBracket),
            (XnaKeys.OemCloseBrackets, Key.RightBracket), (XnaKeys.OemPipe, Key.Backslash), (XnaKeys.OemBackslash, Key.Backslash),
            (XnaKeys.OemTilde, Key.Backquote), (XnaKeys.Add, Key.NumPadPlus), (XnaKeys.Subtract, Key.NumPadMinus),
            (XnaKeys.Multiply, Key.NumPadMultiply), (XnaKeys.Divide, Key.NumPadDivide), (XnaKeys.Decimal, Key.NumPadDecimal),
        ];
        foreach (var (from, to) in renamed)
            map[(int)from] = to;
        return map;
    }
}
