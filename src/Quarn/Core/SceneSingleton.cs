using Quarn.Engine;

namespace QuarnFramework;

/// <summary>The lookup shared by the two behaviour singletons.</summary>
internal static class SceneSingleton
{
    /// <summary>
    /// The stored instance while it is alive in the running world; otherwise a new one on a new root object named
    /// after <typeparamref name="T"/>, which replaces it.
    /// </summary>
    public static T Resolve<T>(ref T? instance, bool keepAcrossLoads) where T : Behaviour, new()
    {
        if (instance != null && instance.IsAttached && instance.SceneObject.World == World.Current)
            return instance;
        var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name) { KeepAcrossLoads = keepAcrossLoads };
        instance = holder.AddComponent<T>();
        return instance;
    }
}
