using System.Numerics;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework.Debug;

namespace Game;

/// <summary>
/// Keeps the debug menu's chrome out of the game's way in a development run: the "Show" tab small in the top-right
/// corner, above the game's header, the overlays drawn only while the panel is open, and the developer's choices
/// (the whole menu hidden, the event-system and device overlays) kept in a file of the data folder across starts.
/// </summary>
public sealed class DebugChrome
{
    /// <summary>File of the data folder that keeps the choices.</summary>
    public const string FILE_NAME = "debug-chrome.json";

    /// <summary>Size of the "Show" tab, in units of the debug canvas.</summary>
    public static readonly Vector2 ShowTabSize = new(56, 20);

    /// <summary>What is kept: the menu's own switches.</summary>
    public sealed class State
    {
        public bool showDebug = true;
        public bool showEventSystem;
        public bool showDeviceInfo;
    }

    private readonly string path;
    private State kept = new();

    /// <summary>The chrome whose choices live in <paramref name="folder"/>.</summary>
    public DebugChrome(string folder) => path = Path.Combine(folder ?? throw new ArgumentNullException(nameof(folder)), FILE_NAME);

    /// <summary>The choices as last kept.</summary>
    public State Kept => kept;

    /// <summary>Reads the kept choices; the defaults when there are none or the file is not ours.</summary>
    public void Load()
    {
        kept = new State();
        try
        {
            if (File.Exists(path) && RecordJson.TryFromJson<State>(File.ReadAllText(path), out var state, out _) && state != null)
                kept = state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuarnEngine.Log.Warning($"debug menu: the kept choices cannot be read ({e.Message}); the defaults apply");
        }
    }

    /// <summary>Moves the "Show" tab to its corner and applies the kept choices to the built menu.</summary>
    public void Apply(DebugManager menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (menu.showButtonRt is { } tab)
        {
            // the hidden panel lies just right of the screen: its top-left corner is the screen's top-right
            tab.AnchorMin = tab.AnchorMax = new Vector2(0, 1);
            tab.Pivot = new Vector2(1, 1);
            tab.SizeDelta = ShowTabSize;
            tab.AnchoredPosition = new Vector2(-2, -1);
            var labels = new List<Label>();
            tab.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
                label.FontSize = 12;
        }
        if (menu.showDebug != kept.showDebug)
            menu.ToggleDebug();
        menu.showEventSystem = kept.showEventSystem;
        menu.showDeviceInfo = kept.showDeviceInfo;
    }

    /// <summary>Keeps the menu's switches when they changed since the last call; true when the file was written.</summary>
    public bool Follow(DebugManager menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (menu.showDebug == kept.showDebug && menu.showEventSystem == kept.showEventSystem && menu.showDeviceInfo == kept.showDeviceInfo)
            return false;
        kept = new State { showDebug = menu.showDebug, showEventSystem = menu.showEventSystem, showDeviceInfo = menu.showDeviceInfo };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, RecordJson.ToJson(kept));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuarnEngine.Log.Warning($"debug menu: the choices cannot be kept ({e.Message})");
            return false;
        }
    }

    /// <summary>True when the overlays are drawn this frame: only while the panel is open, so they never cover the game's header.</summary>
    public static bool DrawsOverlays(DebugManager menu) => menu != null && menu.isShow;
}
