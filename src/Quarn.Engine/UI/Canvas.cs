using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// The root of a UI drawn over the screen. A root canvas (no canvas above it) fills the screen: its rect is the
/// screen divided by <see cref="ScaleFactor"/>. Canvases draw by <see cref="SortingOrder"/>, lowest first; equal
/// orders draw in hierarchy order. A canvas under another one draws as part of it unless
/// <see cref="OverrideSorting"/> is set, when it draws in its own place in the order (a dropdown's open list).
/// Creating a canvas installs the <see cref="UiSystem"/> on the world.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    /// <summary>Draw order among canvases; higher draws above.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a canvas under another: draw (and take pointer events) by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas units to screen pixels; set by a <see cref="CanvasScaler"/> on the same object, else 1.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() != null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True when the canvas draws in its own place in the sorting order.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRoot;

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        base.OnAttached();
        UiSystem.Install(SceneObject.World);
        Refresh();
    }

    /// <summary>Lays a root canvas over the screen with the current scale; the UI system does this every frame.</summary>
    internal void Refresh()
    {
        if (!IsAttached)
            return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        ScaleFactor = scaler != null && scaler.Enabled ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1f;
        if (!IsRoot)
            return;
        var rt = RectTransform;
        float s = ScaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
        rt.AnchoredPosition = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        rt.LocalScale = new Vector3(s, s, 1);
        rt.LocalRotationZ = 0;
    }
}
