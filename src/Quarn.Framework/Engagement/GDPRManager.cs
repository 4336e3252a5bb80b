using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnEngine.UI;

namespace QuarnFramework.Engagement;

/// <summary>
/// Keeps the player's consent and decides at start-up whether the consent panels come before the game.
/// Reached as <c>Quarn.GDPR</c>; main thread only.
/// </summary>
public class GDPRManager
{
    /// <summary>The object template of the panel set, a path under the built-in templates.</summary>
    public const string PANEL_TEMPLATE = "__Plugin/GDPR/PanelGDPR";

    public string onlineEndpoint = "";
    public GDPRData data = GDPRData.FirstStart();
    public GDPRPrefab? gdprPrefab;
    private Action? onInitGame;
    public string gdprKey = "GDPRKey";

    private readonly Func<KeyValueStore> store;
    private readonly Func<string, Transform?, SceneObject?> instantiate;

    /// <summary>Works on the app's store, and makes the panels from the built-in template.</summary>
    public GDPRManager() : this(() => AppStore.Shared, null) { }

    /// <param name="store">The store the record lives in, read at each use.</param>
    /// <param name="instantiate">Clones a built-in template by path under a parent; null uses the framework's prefab manager.</param>
    public GDPRManager(Func<KeyValueStore> store, Func<string, Transform?, SceneObject?>? instantiate)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.instantiate = instantiate ?? ((path, parent) => Quarn.Prefab.GetClone(path, parent, null));
    }

    /// <summary>
    /// Loads the stored consent, builds the panels under <paramref name="parentTransform"/>, and either starts the
    /// game at once or first asks the player (only on a first start, and only when the backend answered).
    /// </summary>
    public void Init(Action? inOnInitGame, Transform? parentTransform, bool shouldCheckGDPR, bool affectedArea)
    {
        onInitGame = inOnInitGame;
        gdprKey = "GDPRKey";
        data = LoadRecord();

        var panels = instantiate(PANEL_TEMPLATE, parentTransform);
        gdprPrefab = panels?.GetComponent<GDPRPrefab>();
        if (gdprPrefab != null)
            gdprPrefab.manager = this;
        else
            Log.Warning($"Consent panels missing: no {nameof(GDPRPrefab)} in template '{PANEL_TEMPLATE}'");

        if (!data.firstTimePlaying || !shouldCheckGDPR)
        {
            onInitGame?.Invoke();
            return;
        }
        data.affectedArea = affectedArea;
        CheckGDPRPanel(affectedArea);
    }

    private void CheckGDPRPanel(bool shouldShowPanel)
    {
        if (!shouldShowPanel)
        {
            SaveGDPR(data.analyticsEnabled, data.supportEnabled, data.advertisingEnabled, data.facebookEnabled);
            return;
        }
        if (gdprPrefab != null)
        {
            gdprPrefab.Show(GDPRPopupShowSource.Initialize);
            return;
        }
        // No panels to ask with: the game must still start, and nothing is saved, so the question comes again.
        Log.Warning("Consent required but there are no panels to ask with; starting without a decision");
        onInitGame?.Invoke();
    }

    /// <summary>Saves the four choices as the player's decision, durably, and calls the game-start callback.</summary>
    public void SaveGDPR(bool analytics, bool support, bool advertising, bool facebook)
    {
        data.firstTimePlaying = false;
        data.analyticsEnabled = analytics;
        data.supportEnabled = support;
        data.advertisingEnabled = advertising;
        data.facebookEnabled = facebook;
        var kv = store();
        kv.SetString(gdprKey, RecordJson.ToJson(data));
        kv.Save();
        onInitGame?.Invoke();
    }

    private GDPRData LoadRecord()
    {
        var kv = store();
        if (!kv.HasKey(gdprKey))
            return GDPRData.FirstStart();
        string text = kv.GetString(gdprKey);
        if (text == "{}")
            return GDPRData.FirstStart();
        if (RecordJson.TryFromJson<GDPRData>(text, out var record, out string error) && record != null)
            return record;
        Log.Warning($"Stored consent under '{gdprKey}' unreadable ({error}); asking again");
        return GDPRData.FirstStart();
    }
}
