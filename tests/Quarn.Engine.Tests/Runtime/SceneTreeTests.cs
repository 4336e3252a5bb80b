/*
 * Checks the scene tree: lookup by name and path, sibling order, reparenting, component search and
 * messages sent by name. Each test builds a small tree of SceneObjects while a headless host is
 * alive; parentless objects end up among the roots of that host's world, so the host must exist
 * first and is disposed after each test.
 */
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

public sealed class SceneTreeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Find_ByNameAndPath_GlobalSkipsInactive_RelativeSeesInactive()
    {
        var main = new SceneObject("Main");
        var canvas = new SceneObject("Canvas", main);
        var popup = new SceneObject("Popup", canvas);
        popup.SetActive(false);

        Assert.Same(canvas, SceneObject.Find("Canvas"));
        Assert.Same(canvas, SceneObject.Find("Main/Canvas"));
        Assert.Null(SceneObject.Find("Popup"));
        Assert.Same(popup, SceneObject.Find("Popup", includeInactive: true));
        Assert.Same(popup, main.Find("Canvas/Popup"));
        Assert.Null(main.Find("Canvas/Missing"));
        Assert.Same(popup, main.FindDeep("Popup"));
    }

    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        var parent = new SceneObject("P");
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", parent);
        var c = new SceneObject("c", parent);

        a.SetAsLastSibling();
        c.SetSiblingIndex(0);

        // From a, b, c the first move gives b, c, a and the second gives c, b, a.
        Assert.Equal(["c", "b", "a"], parent.Children.Select(x => x.Name));
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void Reparenting_UpdatesActiveInHierarchy_AndRefusesCycles()
    {
        var off = new SceneObject("Off");
        off.SetActive(false);
        var child = new SceneObject("C");
        var grandchild = new SceneObject("G", child);

        child.SetParent(off);
        // The grandchild itself was never switched off; it follows an ancestor two levels up, and
        // must recover when that link is cut.
        Assert.False(grandchild.ActiveInHierarchy);
        child.SetParent(null);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.Contains(child, host.World.Roots);

        // The grandchild already lies below the child, so this move would close a loop.
        Assert.Throws<InvalidOperationException>(() => child.SetParent(grandchild));
    }

    [Fact]
    public void Components_AddGetAndSearchTheTree()
    {
        var root = new SceneObject("R");
        var child = new SceneObject("C", root);
        var r = child.AddComponent<Recorder>();

        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        // A lookup by base type also finds a derived component.
        Assert.Same(r, child.GetComponent<Behaviour>());
        Assert.Same(r, child.GetOrAddComponent<Recorder>());
        var all = new List<Recorder>();
        root.GetComponentsInChildren(all);
        // Also shows that GetOrAddComponent returned the existing component and added no second
        // one.
        Assert.Single(all);
        // The component already belongs to the child, and one instance cannot be attached to a
        // second object.
        Assert.Throws<InvalidOperationException>(() => root.AddComponent(r));
    }

    [Fact]
    public void SendMessage_ReachesTheMethodByName()
    {
        var main = new SceneObject("Main");
        var r = main.AddComponent<Recorder>();

        // The result tells whether a method of that name was found, so an unknown name gives false
        // and does not throw.
        Assert.True(SceneObject.Find("Main")!.SendMessage("OnNativeMessage", "1"));
        Assert.False(main.SendMessage("NoSuchMethod", "x"));

        Assert.Contains("Message(1)", r.Calls);
    }
}
