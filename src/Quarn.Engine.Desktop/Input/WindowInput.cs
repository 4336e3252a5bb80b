using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quarn.Engine.Desktop.Input;

/// <summary>
/// Hands the window's mouse and keyboard to <see cref="Quarn.Engine.Input.Feed"/> between frames: only what
/// changed since the last read, so input fed by other code (tests, tools) is not overwritten by a resting mouse.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly Key[] keyMap = BuildKeyMap();

    private readonly GameWindow window;
    private readonly HashSet<XnaKeys> held = [];
    private readonly List<XnaKeys> scratch = [];
    private MouseState last;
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
        var mouse = Mouse.GetState(window);
        if (!primed)
        {
            // the state at start is not an event: a mouse resting over the window moves nothing
            last = mouse;
            primed = true;
        }
        if (mouse.X != last.X || mouse.Y != last.Y)
            feed.SetPointer(mouse.X, mouse.Y);
        if (mouse.LeftButton != last.LeftButton)
            feed.SetButton(MouseButton.Left, mouse.LeftButton == ButtonState.Pressed);
        if (mouse.RightButton != last.RightButton)
            feed.SetButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed);
        if (mouse.MiddleButton != last.MiddleButton)
            feed.SetButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed);
        int wheelY = mouse.ScrollWheelValue - last.ScrollWheelValue;
        int wheelX = mouse.HorizontalScrollWheelValue - last.HorizontalScrollWheelValue;
        if (wheelX != 0 || wheelY != 0)
            feed.AddWheel(wheelX / 120f, wheelY / 120f);
        last = mouse;

        var keyboard = Keyboard.GetState();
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
            if (held.Add(key))
                feed.SetKey(Map(key), true);
        }
    }

    /// <summary>The window lost the input: what is held goes up, and is seen again as pressed when it still is.</summary>
    public void Cancel()
    {
        Quarn.Engine.Input.Feed.CancelAll();
        held.Clear();
        last = new MouseState(last.X, last.Y, last.ScrollWheelValue, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released, ButtonState.Released, last.HorizontalScrollWheelValue);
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
