/*
 * Runs the whole content generation in one pass. Main takes the content folder from the first
 * argument or lets FindContent search for it, then has the art, sound, video and template classes
 * write their files below it, draws the balance plot and exports the palette as JSON. No step is
 * caught, so an exception ends the run with the files written so far left in place, and 0 is
 * returned only when all steps are done.
 */
using System.Text.Json.Nodes;

namespace QuarnContentGenerator;

/// <summary>Writes the generated content into content/: artwork, sounds, templates and the generated data files.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var content = args.Length > 0 ? Path.GetFullPath(args[0]) : FindContent();
        string Bundle(string name, string file) => Path.Combine(content, "bundles", name, file);
        string Resource(string file) => Path.Combine(content, "resources", file);

        // Both calls pack the same sprites; only the folder and the names differ, so a new sprite
        // in Art reaches both atlases.
        Art.WriteAtlas(Path.Combine(content, "bundles", "atlas"), Templates.BundleAtlas, "PopupSheet");
        Art.WriteAtlas(Path.Combine(content, "resources", "Sprites"), "UI", "UISheet");
        Art.WriteStudioMark(Resource("Sprites/StudioMark.png"));
        Art.WriteGameMark(Resource("Sprites/GameMark.png"));
        Art.WriteBackdrop(Resource("Sprites/Backdrop.png"));
        // The same two pictures as in the resources, written again for the texture bundle.
        Art.WriteGameMark(Bundle("texture", "GameMark.png"));
        Art.WriteBackdrop(Bundle("texture", "Backdrop.png"));
        Sound.WriteAll(Resource("Audio"));
        Video.WriteAll(Path.Combine(content, "media"));
        HouseAdArt.WriteAll(Path.Combine(content, "houseads"));

        Output.Json(Bundle("prefab_popup", "GeneralPopup.template.json"), Ui.Template(Templates.GeneralPopup("GeneralPopup", Templates.BundleAtlas)));
        Output.Json(Bundle("prefab_popup", "AdMultiplierPopup.template.json"), Ui.Template(Templates.AdMultiplierPopup()));
        Output.Json(Bundle("prefab_popup", "SettingsPopup.template.json"), Ui.Template(SettingsTemplates.SettingsPopup()));
        Output.Json(Bundle("prefab_popup", "CloudSaveRow.template.json"), Ui.Template(SettingsTemplates.CloudSaveRow()));
        Output.Json(Bundle("prefab_ui", "Cover.template.json"), Ui.Template(Templates.CoverTemplate()));
        Output.Json(Bundle("prefab_panel", "InfoPanel.template.json"), Ui.Template(Templates.InfoPanel()));
        Output.Json(Bundle("prefab_hud", "HUDHeader.template.json"), Ui.Template(Templates.HudHeader()));
        Output.Json(Bundle("prefab_hud", "GameScreen.template.json"), Ui.Template(Templates.GameScreen()));
        Output.Json(Bundle("prefab_hud", "BusinessRow.template.json"), Ui.Template(Templates.BusinessRow()));
        Output.Json(Bundle("prefab_popup", "ShopPopup.template.json"), Ui.Template(ServiceTemplates.ShopPopup()));
        Output.Json(Bundle("prefab_popup", "InboxPopup.template.json"), Ui.Template(ServiceTemplates.InboxPopup()));
        Output.Json(Bundle("prefab_popup", "LeaderboardPopup.template.json"), Ui.Template(ServiceTemplates.LeaderboardPopup()));
        Output.Json(Bundle("prefab_popup", "DailyEventPopup.template.json"), Ui.Template(ServiceTemplates.DailyEventPopup()));
        Output.Json(Bundle("prefab_popup", "MorePopup.template.json"), Ui.Template(ServiceTemplates.MorePopup()));
        Output.Json(Bundle("prefab", "Toast.template.json"), Ui.Template(Templates.Toast()));
        Output.Json(Resource("Scene/Main.template.json"), Ui.Template(Templates.MainScene()));
        Output.Json(Resource("Prefab/__Plugin/GDPR/PanelGDPR.template.json"), Ui.Template(Templates.ConsentPanels()));
        Output.Json(Resource("Prefab/WebView/WebView.template.json"), Ui.Template(Templates.WebView()));

        // This step also reads: Building.json and Balance.json must already be in bundles/db, or
        // the run stops here. The picture goes to the docs folder beside content.
        BalancePlot.Write(content, Path.Combine(content, "..", "docs", "images", "balance.png"));

        var palette = new JsonObject();
        // Reflection picks up the public constants of Palette, so a new colour is exported under
        // its field name without a change here. Each public field there has to be a string, or the
        // cast throws.
        foreach (var f in typeof(Palette).GetFields())
            palette[f.Name] = (string)f.GetValue(null)!;
        Output.Json(Bundle("material", "Palette.json"), palette);
        Console.WriteLine($"content generated in {content}");
        return 0;
    }

    private static string FindContent()
    {
        // Walks from the program's folder up to the root and tests a content folder at each level.
        // With the program somewhere under /repo/content/tools, the search succeeds on reaching
        // /repo.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Asking for fonts inside it passes over other folders that happen to be called
            // content.
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder above the generator; pass it as the first argument");
    }
}
