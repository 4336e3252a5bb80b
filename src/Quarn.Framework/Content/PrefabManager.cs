using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;

namespace QuarnFramework.Content;

/// <summary>
/// Object templates built into the app (the engine's resources under "Prefab/"), loaded once and kept for the
/// life of the app. A path with no built-in template answers none. Main thread only.
/// </summary>
public class PrefabManager
{
    private const string PrefabFolder = "Prefab/";

    private Dictionary<string, Template> prefabList = new(StringComparer.Ordinal);

    /// <summary>Starts an empty table.</summary>
    public void Init() => prefabList = new Dictionary<string, Template>(StringComparer.Ordinal);

    /// <summary>Loads the built-in template "Prefab/" + <paramref name="path"/> unless it is loaded already.</summary>
    public void LoadPrefab(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (prefabList.ContainsKey(path))
            return;
        var template = Resources.Load<Template>(PrefabFolder + path);
        if (template != null)
            prefabList[path] = template;
    }

    /// <summary>The built-in template at <paramref name="path"/>, or none.</summary>
    public Template? GetPrefab(string path)
    {
        LoadPrefab(path);
        return prefabList.GetValueOrDefault(path);
    }

    /// <summary>
    /// A clone of the template at <paramref name="path"/>, under <paramref name="Parent"/> when given (its local
    /// position kept), named <paramref name="Name"/> unless that is empty (then the template's own name); none when
    /// there is no such template.
    /// </summary>
    public SceneObject? GetClone(string path, Transform? Parent, string? Name) =>
        GetPrefab(path)?.Instantiate(Parent?.SceneObject, string.IsNullOrEmpty(Name) ? null : Name);
}
