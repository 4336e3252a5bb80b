using QuarnEngine;

namespace QuarnFramework;

/// <summary>Base of a plain object that exists once: <see cref="Instance"/> creates it on first use. Main thread only.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>The one instance, made with the default constructor the first time it is asked for.</summary>
    public static T Instance => instance ?? Create();

    // Registered when made, so that every singleton ever created is forgotten by the one class-wide reset.
    private static T Create()
    {
        ClassState.Register(typeof(Singleton<T>), Reset);
        return instance = new T();
    }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a new one.</summary>
    internal static void Reset() => instance = null;
}
