namespace Game;

/// <summary>What a row of the debug menu is: a button, or an inspector showing a command's answer.</summary>
public enum DebugCommandKind
{
    Button,
    Inspector,
}

/// <summary>One command of the debug menu: the tab and label it sits under and the handler's method it runs.</summary>
public sealed record DebugCommand(string Tab, string Label, string Name, DebugCommandKind Kind, Func<DebugHandler, string?> Run)
{
    public static DebugCommand Button(string tab, string label, string name, Action<DebugHandler> run) =>
        new(tab, label, name, DebugCommandKind.Button, h => { run(h); return null; });

    public static DebugCommand Inspector(string tab, string label, string name, Func<DebugHandler, string> read) =>
        new(tab, label, name, DebugCommandKind.Inspector, read);
}
