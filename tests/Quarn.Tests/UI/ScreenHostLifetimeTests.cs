using QuarnEngine.Content;

namespace QuarnTests.UI;

/// <summary>The bundles the screens load belong to their host's world and end with it.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ScreenHostLifetimeTests
{
    [Fact]
    public void TwoScreenHostsOneAfterTheOther_EachHasTheUiBundlesLoadedOnce()
    {
        var loaded = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var screens = new ScreenHost();
            loaded.Add(string.Join(" ", ContentBundle.LoadedBundles.Select(b => b.Name).Order(StringComparer.Ordinal)));
        }

        Assert.Equal(["prefab_panel prefab_popup prefab_ui", "prefab_panel prefab_popup prefab_ui"], loaded);
        Assert.Empty(ContentBundle.LoadedBundles);
    }
}
