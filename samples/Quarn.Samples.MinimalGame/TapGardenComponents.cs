using QuarnEngine.Content;
using QuarnFramework.Content;
using QuarnFramework.Engagement;
using QuarnFramework.Online;

namespace TapGarden;

/// <summary>The component types the framework's shipped templates may create; nothing else is made from them.</summary>
public static class TapGardenComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<GDPRPrefab>(nameof(GDPRPrefab));
        ComponentRegistry.Register<CopyCaption>(nameof(CopyCaption));
        ComponentRegistry.Register<WebView>(nameof(WebView));
    }
}
