namespace QuarnEngine.Rendering;

/// <summary>The text engine layout uses; every host keeps the default so that headless and window layouts match.</summary>
public static class TextEngine
{
    private static ITextEngine current = StbTextEngine.Shared;

    static TextEngine() => ClassState.Register(typeof(TextEngine), Reset);

    /// <summary>The engine in use; <see cref="StbTextEngine.Shared"/> unless replaced.</summary>
    public static ITextEngine Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to <see cref="StbTextEngine.Shared"/>.</summary>
    internal static void Reset() => current = StbTextEngine.Shared;
}
