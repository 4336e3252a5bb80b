using QuarnEngine;

namespace QuarnFramework;

/// <summary>The lookup shared by the two behaviour singletons.</summary>
internal static class SceneSingleton
{
    /// <summary>
    /// The stored instance while the engine has not destroyed it; otherwise a new one on a new root object named
    /// after <typeparamref name="T"/>, which replaces it. Making one registers <paramref name="reset"/>, which forgets
    /// it, as the class-wide reset of <paramref name="owner"/>.
    /// </summary>
    public static T Resolve<T>(ref T? instance, bool keepAcrossLoads, Type owner, Action reset) where T : Behaviour, new()
    {
        if (instance != null && instance.IsAttached)
            return instance;
        ClassState.Register(owner, reset);
        var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name) { KeepAcrossLoads = keepAcrossLoads };
        instance = holder.AddComponent<T>();
        return instance;
    }
}
