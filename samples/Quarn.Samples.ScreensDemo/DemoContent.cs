using System.Text;
using QuarnEngine;
using QuarnEngine.Content;

namespace QuarnSamples.ScreensDemo;

/// <summary>
/// Puts the shipped bundles into the demo's data folder, as the first-run copy does, and adds to the panel bundle
/// a "DemoPanel": the shipped information panel with the demo's panel type.
/// </summary>
internal static class DemoContent
{
    public const string PanelTemplate = "DemoPanel";

    private const string PanelBundle = "prefab_panel";
    private const string ShippedPanel = "InfoPanel";

    /// <summary>Copies the bundles; false, with the reason, when the app has none beside it.</summary>
    public static bool Prepare(string dataFolder, out string error)
    {
        var shipped = Path.Combine(AppPaths.StreamingAssets, "Bundle");
        error = "";
        if (!Directory.Exists(shipped))
        {
            error = $"no shipped bundles in '{shipped}'; build the app first (dotnet build src/Quarn.App)";
            return false;
        }
        var target = Path.Combine(dataFolder, "Bundle");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(shipped))
        {
            var name = Path.GetFileName(file);
            if (name == PanelBundle)
                WritePanelBundle(file, Path.Combine(target, name));
            else
                File.Copy(file, Path.Combine(target, name), overwrite: true);
        }
        return true;
    }

    private static void WritePanelBundle(string shippedFile, string targetFile)
    {
        var shipped = ContentBundle.LoadFromFile(shippedFile);
        if (shipped == null)
        {
            File.Copy(shippedFile, targetFile, overwrite: true);
            return;
        }
        var writer = new ContentBundleWriter(shipped.Name);
        foreach (var (kind, name) in shipped.Assets)
            writer.Add(kind, name, shipped.GetBytes(kind, name)!, compress: true);
        if (shipped.GetBytes(ContentKind.Template, ShippedPanel) is { } panel)
        {
            var json = Encoding.UTF8.GetString(panel).Replace("\"UIPanel\"", "\"" + nameof(DemoPanel) + "\"", StringComparison.Ordinal);
            writer.Add(ContentKind.Template, PanelTemplate, Encoding.UTF8.GetBytes(json), compress: true);
        }
        shipped.Unload(true);
        File.WriteAllBytes(targetFile, writer.ToArray());
    }
}
