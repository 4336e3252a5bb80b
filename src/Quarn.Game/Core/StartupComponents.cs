/*
 * Maps start-up component class names to their types through nameof, so renaming a class also
 * changes the key that templates must use.
 */
using QuarnEngine.Content;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>Lets the shipped scene and consent templates create the start-up components by name.</summary>
public static class StartupComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Main>(nameof(Main));
        ComponentRegistry.Register<SplashScreen>(nameof(SplashScreen));
        ComponentRegistry.Register<LoadingPanel>(nameof(LoadingPanel));
        ComponentRegistry.Register<GDPRPrefab>(nameof(GDPRPrefab));
        // nameof keeps only the last part of a qualified name, so the key is "CopyCaption".
        ComponentRegistry.Register<QuarnFramework.Content.CopyCaption>(nameof(QuarnFramework.Content.CopyCaption));
        ComponentRegistry.Register<QuarnFramework.Online.WebView>(nameof(QuarnFramework.Online.WebView));
        GameComponents.Register();
    }
}
