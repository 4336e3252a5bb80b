using System.Numerics;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

/// <summary>One tab of the debug menu: its place, the scroll height it needs, its container and its rows.</summary>
public class ContainerInfo
{
    /// <summary>The tab's position among the tabs; 0 is "HOME".</summary>
    public int index;

    /// <summary>The scroll content size while this tab is shown.</summary>
    public Vector2 size;

    /// <summary>The tab's container.</summary>
    public RectTransform root = null!;

    /// <summary>The tab's rows, top to bottom.</summary>
    public List<RectTransform> items = [];
}
