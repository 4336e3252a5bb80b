namespace QuarnFramework;

/// <summary>Base of a plain object that exists once: <see cref="Instance"/> creates it on first use. Main thread only.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>The one instance, made with the default constructor the first time it is asked for.</summary>
    public static T Instance => instance ??= new T();
}
