using System.Reflection;

namespace QuarnFramework.Engagement;

/// <summary>The app's product name, as its entry assembly declares it.</summary>
public static class ProductInfo
{
    private static readonly string name =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } product
            ? product
            : "Quarn";

    public static string Name => name;
}
