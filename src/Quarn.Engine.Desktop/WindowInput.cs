namespace QuarnEngine.Desktop;

/// <summary>
/// Hands the window's input events to its world's <see cref="InputFeed"/> in the order they came. Keys are
/// SDL scancodes, so a key is named by its position on a US layout whatever the user's layout; typed characters
/// come separately as text.
/// </summary>
internal static class WindowInput
{
    private static readonly Key[] scancodes = BuildScancodeMap();

    /// <summary>Feeds one input event; life events are not input and are ignored.</summary>
    public static void Feed(InputFeed feed, in WindowEvent e)
    {
        switch (e.Kind)
        {
            case WindowEventKind.PointerMoved:
                feed.SetPointer(e.X, e.Y);
                break;
            case WindowEventKind.ButtonDown or WindowEventKind.ButtonUp:
                if (Button(e.Code) is { } button)
                {
                    feed.SetPointer(e.X, e.Y);
                    feed.SetButton(button, e.Kind == WindowEventKind.ButtonDown);
                }
                break;
            case WindowEventKind.Wheel:
                feed.AddWheel(e.WheelX, e.WheelY);
                break;
            case WindowEventKind.KeyDown or WindowEventKind.KeyUp:
                feed.SetKey(Map(e.Code), e.Kind == WindowEventKind.KeyDown);
                break;
            case WindowEventKind.Text:
                feed.AddText(e.Text);
                break;
        }
    }

    /// <summary>The engine key at an SDL scancode, <see cref="Key.None"/> when it has none.</summary>
    public static Key Map(int scancode) => (uint)scancode < (uint)scancodes.Length ? scancodes[scancode] : Key.None;

    // SDL numbers its buttons from 1: left, middle, right
    private static MouseButton? Button(int sdlButton) => sdlButton switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };

    private static Key[] BuildScancodeMap()
    {
        var map = new Key[256];
        for (int i = 0; i < 26; i++)
            map[4 + i] = Key.A + i;
        for (int i = 0; i < 9; i++)
            map[30 + i] = Key.D1 + i;
        map[39] = Key.D0;
        for (int i = 0; i < 12; i++)
            map[58 + i] = Key.F1 + i;
        for (int i = 0; i < 9; i++)
            map[89 + i] = Key.NumPad1 + i;
        map[98] = Key.NumPad0;
        (int Code, Key Key)[] named =
        [
            (40, Key.Enter), (41, Key.Escape), (42, Key.Backspace), (43, Key.Tab), (44, Key.Space), (45, Key.Minus),
            (46, Key.Equals), (47, Key.LeftBracket), (48, Key.RightBracket), (49, Key.Backslash), (51, Key.Semicolon),
            (52, Key.Quote), (53, Key.Backquote), (54, Key.Comma), (55, Key.Period), (56, Key.Slash),
            (73, Key.Insert), (74, Key.Home), (75, Key.PageUp), (76, Key.Delete), (77, Key.End), (78, Key.PageDown),
            (79, Key.Right), (80, Key.Left), (81, Key.Down), (82, Key.Up),
            (84, Key.NumPadDivide), (85, Key.NumPadMultiply), (86, Key.NumPadMinus), (87, Key.NumPadPlus),
            (88, Key.NumPadEnter), (99, Key.NumPadDecimal),
            (224, Key.LeftControl), (225, Key.LeftShift), (226, Key.LeftAlt),
            (228, Key.RightControl), (229, Key.RightShift), (230, Key.RightAlt),
        ];
        foreach (var (code, key) in named)
            map[code] = key;
        return map;
    }
}
