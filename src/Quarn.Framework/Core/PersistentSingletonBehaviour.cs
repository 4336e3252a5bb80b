using QuarnEngine;

namespace QuarnFramework;

/// <summary>
/// Base of a scene behaviour that exists once and outlives scene loads. <see cref="Instance"/> creates it on
/// first use, on its own root object named after <typeparamref name="T"/>'s full name and kept across loads, and
/// creates it again once the engine has destroyed it. Main thread only.
/// </summary>
public abstract class PersistentSingletonBehaviour<T> : Behaviour where T : PersistentSingletonBehaviour<T>, new()
{
    private static T? instance;

    /// <summary>The one instance, created when there is none.</summary>
    public static T Instance => SceneSingleton.Resolve(ref instance, keepAcrossLoads: true, typeof(PersistentSingletonBehaviour<T>), Reset);

    /// <summary>Forgets the instance, without touching its object; the next <see cref="Instance"/> makes a new one.</summary>
    internal static void Reset() => instance = null;
}
