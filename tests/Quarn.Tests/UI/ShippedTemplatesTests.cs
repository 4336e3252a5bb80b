/*
 * Instantiates the shipped template files and checks that the component fields our code reads are
 * filled. The path is the same throughout: Bundles finds the content folder, Clone parses one file
 * from it and builds the object, and the test inspects the component on the root.
 * ShippedPanelTests borrows Bundles for the same folder.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;

namespace QuarnTests.UI;

/// <summary>The templates the content ships name our component types and the parts our code reads.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ShippedTemplatesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so the component types are registered before a
    /// template that names them is instantiated.
    /// </summary>
    public ShippedTemplatesTests() => GameComponents.Register();

    public void Dispose() => host.Dispose();

    internal static string Bundles
    {
        get
        {
            // Climbs from the test binaries towards the drive's root until a folder holds
            // content/bundles. The root's Parent is null, which ends the loop and leads to the
            // exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "bundles");
                if (Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("no content/bundles above the tests");
        }
    }

    private static SceneObject Clone(string bundle, string name)
    {
        var path = Path.Combine(Bundles, bundle, name + ".template.json");
        var template = Template.Parse(name, File.ReadAllText(path));
        Assert.NotNull(template);
        return template.Instantiate()!;
    }

    [Fact]
    public void GeneralPopup_HasEveryPart()
    {
        var popup = Clone("prefab_popup", "GeneralPopup").GetComponent<GeneralPopup>()!;

        // One null among these means that the template does not supply that part.
        Assert.All(new object?[] { popup.cover, popup.bodyRect, popup.okButton, popup.popupImage, popup.titleLabel, popup.descLabel, popup.okButtonLabel }, Assert.NotNull);
        Assert.False(popup.cover!.SceneObject.ActiveSelf);
        Assert.Equal(0, popup.cover.Background.Color.A);
    }

    [Fact]
    public void AdMultiplierPopup_HasEveryPart()
    {
        var popup = Clone("prefab_popup", "AdMultiplierPopup").GetComponent<AdMultiplierPopup>()!;

        Assert.All(new object?[] { popup.cover, popup.bodyRect, popup.timerText, popup.watchButton, popup.closeButton }, Assert.NotNull);
    }

    [Fact]
    public void Cover_IsAFullScreenImageWithACover()
    {
        var cover = Clone("prefab_ui", "Cover").GetComponent<Cover>()!;

        Assert.NotNull(cover.Background);
        var rect = cover.RectTransform;
        // Anchors from (0,0) to (1,1) tie the cover to its parent's full area.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
    }

}
