using Game;
using Quarn.Engine;
using Quarn.Engine.UI;
using QuarnFramework.Debug;

namespace Quarn.EndToEnd.Tests;

/// <summary>The ready template with its debug menu, and the ways to press the menu's rows and read what followed.</summary>
public sealed class DebugMenuGame : IDisposable
{
    public DebugMenuGame(Backend backend)
    {
        Log = new LogTail();
        Game = new InProcessGame(backend);
        Game.RunUntil(() => Game.FullyReady && Game.Main.debugHandler?.IsMenuBuilt == true, "the ready game with its debug menu");
    }

    public InProcessGame Game { get; }

    public LogTail Log { get; }

    public DebugHandler Debug => Game.Main.debugHandler!;

    public DebugManager Menu => DebugManager.Instance;

    /// <summary>Presses the menu button labelled <paramref name="label"/> in <paramref name="tab"/>, as a click would.</summary>
    public void Press(string tab, string label)
    {
        var row = Menu.containerInfos[tab].root.SceneObject.FindDeep("Button_" + label)
            ?? throw new InvalidOperationException($"no button '{label}' in the tab {tab}");
        row.GetComponent<Button>()!.OnClick.Invoke();
    }

    /// <summary>What the inspector labelled <paramref name="label"/> shows after the menu's next step.</summary>
    public string Inspect(string label)
    {
        Menu.Update();
        var inspector = Menu.inspectors.Single(i => i.displayName == label);
        return inspector.inspectorText.Text;
    }

    /// <summary>Steps frames until a line containing <paramref name="fragment"/> was logged after <paramref name="mark"/>.</summary>
    public void Expect(int mark, string fragment, double seconds = 5)
    {
        if (!Game.Host.RunUntil(() => Log.Has(mark, fragment), seconds))
            throw new InvalidOperationException($"no log line with \"{fragment}\"; logged since: {string.Join(" | ", Log.Since(mark).Select(l => l.Text))}");
    }

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
    }
}
