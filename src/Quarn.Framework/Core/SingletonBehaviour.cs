using QuarnEngine;

namespace QuarnFramework;

/// <summary>
/// Base of a scene behaviour that exists once per scene. <see cref="Instance"/> creates it on first use, on its
/// own root object named after <typeparamref name="T"/>'s full name, and again once the engine has destroyed it
/// (a scene load does). Main thread only.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    private static T? instance;

    /// <summary>The one instance, created when there is none.</summary>
    public static T Instance => SceneSingleton.Resolve(ref instance, keepAcrossLoads: false, typeof(SingletonBehaviour<T>), Reset);

    /// <summary>Forgets the instance, without touching its object; the next <see cref="Instance"/> makes a new one.</summary>
    internal static void Reset() => instance = null;
}
