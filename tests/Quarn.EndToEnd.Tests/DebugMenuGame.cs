using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Debug;

namespace QuarnEndToEnd.Tests;

/// <summary>The ready template with its debug menu, and the ways to press the menu's rows and read what followed.</summary>
public sealed class DebugMenuGame : IDisposable
{
    private readonly Backend backend;

    public DebugMenuGame(Backend backend)
    {
        this.backend = backend;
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

    /// <summary>How many requests the backend has received: a mark for <see cref="ExpectRequest"/>.</summary>
    public long RequestMark => backend.Requests.Received;

    /// <summary>The requests ("POST /inbox/list") the backend received after <paramref name="mark"/>.</summary>
    public IReadOnlyList<string> RequestsSince(long mark) => backend.Requests.Since(mark);

    /// <summary>Steps frames until the backend received <paramref name="request"/> ("POST /inbox/list") after <paramref name="mark"/>.</summary>
    public void ExpectRequest(long mark, string request, double seconds = 5)
    {
        if (!Game.Host.RunUntil(() => backend.Requests.Since(mark).Contains(request), seconds))
            throw new InvalidOperationException($"the backend did not receive {request}; it received: {string.Join(" | ", backend.Requests.Since(mark))}");
    }

    /// <summary>Steps frames until the collector kept an event of <paramref name="source"/> that <paramref name="match"/> accepts.</summary>
    /// <summary>After the collector had kept <paramref name="before"/> of them.</summary>
    public void ExpectCollected(string source, Func<CollectedEvent, bool> match, string what, int before = 0, double seconds = 30)
    {
        int frame = 0;
        // the collector is asked every 30 frames: a request a frame would load the backend for nothing
        bool Seen() => frame++ % 30 == 0 && CollectedCount(source, match) > before;
        if (!Game.Host.RunUntil(Seen, seconds))
            throw new InvalidOperationException($"the collector kept no new {source} event: {what}; it has: "
                + string.Join(" | ", backend.Collected(Device.UniqueId).Where(e => e.Source == source).TakeLast(8).Select(e => e.Name + " " + e.Params)));
    }

    /// <summary>Every event the collector kept for this device, oldest first.</summary>
    public List<CollectedEvent> Collected() => backend.Collected(Device.UniqueId);

    /// <summary>How many events of <paramref name="source"/> that <paramref name="match"/> accepts the collector kept for this device.</summary>
    public int CollectedCount(string source, Func<CollectedEvent, bool> match) =>
        backend.Collected(Device.UniqueId).Count(e => e.Source == source && match(e));

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
    }
}
