/*
 * Exercises ObjectPool with a pool of three Image clones made from a red template under a list
 * object. An object counts as free while it is inactive, so the tests take or release items by
 * switching their scene objects on and off rather than by calling a return method. They also cover
 * growth when nothing is free, destruction from outside, emptying the pool and a template that
 * lacks the pooled component.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnTests.Support;
using QuarnFramework.Utilities;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ObjectPool<Image> pool = new();
    private readonly SceneObject original;
    private readonly RectTransform parent;

    public ObjectPoolTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        parent = new SceneObject("List", canvas.SceneObject).AddComponent<RectTransform>();
        original = new SceneObject("Coin template", canvas.SceneObject);
        // The colour is set before Init clones the template, so a red clone proves that component
        // values are carried over.
        original.AddComponent<Image>().Color = Color.Red;
        pool.Init("Coin", original, parent, 3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Init_MakesInactiveClonesNumberedFromZero_UnderTheParent()
    {
        var items = pool.ToArray();

        Assert.Equal(["Coin 0", "Coin 1", "Coin 2"], items.Select(i => i.Name));
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.All(items, i => Assert.Same(parent.SceneObject, i.SceneObject.Parent));
        Assert.All(items, i => Assert.Equal(Color.Red, i.Color));
    }

    [Fact]
    public void TheSameFreeObject_IsHandedOutUntilItIsActivated()
    {
        var first = pool.GetNewObject()!;
        // Asking does not reserve: until the caller activates the object, the next request returns
        // the same one.
        Assert.Same(first, pool.GetNewObject());

        first.SceneObject.SetActive(true);

        Assert.NotSame(first, pool.GetNewObject());
    }

    [Fact]
    public void WithEveryObjectInUse_ANewCloneIsMade_Inactive()
    {
        foreach (var item in pool.ToArray())
            item.SceneObject.SetActive(true);

        var extra = pool.GetNewObject()!;

        // Numbering goes on from the three existing clones, 0 to 2, and the new one joins the list
        // as the fourth.
        Assert.Equal("Coin 3", extra.Name);
        Assert.False(extra.SceneObject.ActiveSelf);
        Assert.Equal(4, pool.ToArray().Length);
    }

    [Fact]
    public void AnObjectDestroyedFromOutside_IsSkipped_ButStaysListed()
    {
        var first = pool.ToArray()[0];
        SceneObject.Destroy(first.SceneObject);
        // Steps a frame after Destroy, before the pool is asked again.
        host.StepFrame();

        Assert.Equal("Coin 1", pool.GetNewObject()!.Name);
        // The destroyed entry still counts, so the length of the array is not the number of usable
        // objects.
        Assert.Equal(3, pool.ToArray().Length);
    }

    [Fact]
    public void KillAll_FreesEverything()
    {
        foreach (var item in pool.ToArray())
            item.SceneObject.SetActive(true);
        Assert.Equal(3, pool.CountActiveObject());

        pool.KillAll();

        Assert.Equal(0, pool.CountActiveObject());
        // With everything free again, the search starts at the front of the list.
        Assert.Same(pool.ToArray()[0], pool.GetNewObject());
    }

    [Fact]
    public void Iterate_VisitsInOrder_OrOnlyTheActiveOnes()
    {
        pool.ToArray()[1].SceneObject.SetActive(true);
        var all = new List<string>();
        var active = new List<string>();

        pool.Iterate(i => all.Add(i.Name), false);
        // The flag limits the visit to active objects; only index 1 was switched on above.
        pool.Iterate(i => active.Add(i.Name), true);

        Assert.Equal(["Coin 0", "Coin 1", "Coin 2"], all);
        Assert.Equal(["Coin 1"], active);
    }

    [Fact]
    public void DestroyAll_EmptiesThePool_AndTheNextCloneIsNumberedZeroAgain()
    {
        // Keeps the old items, because the pool no longer lists them after DestroyAll.
        var old = pool.ToArray();

        pool.DestroyAll();
        host.StepFrame();

        Assert.Empty(pool.ToArray());
        Assert.All(old, i => Assert.False(i.IsAttached));
        Assert.Equal("Coin 0", pool.GetNewObject()!.Name);
    }

    [Fact]
    public void AnOriginalWithoutTheComponent_GivesNone_AndLeavesNoStrayClones()
    {
        // Capturing starts before Init, so a message logged at any point from there on is found.
        using var log = new LogCapture();
        var bare = new SceneObject("Bare", parent.SceneObject);
        var labels = new ObjectPool<Label>();
        labels.Init("Text", bare, parent, 2);
        // Counted after Init, so the comparison below covers the two failed requests: neither may
        // leave a clone under the parent.
        int before = parent.SceneObject.Children.Count;

        Assert.Null(labels.GetNewObject());
        Assert.Null(labels.GetNewObject());

        Assert.Equal(before, parent.SceneObject.Children.Count);
        Assert.True(log.Has("has no Label; nothing to pool"));
    }
}
