namespace QuarnEngine.UI;

/// <summary>
/// Settings for everything below an object: <see cref="Alpha"/> multiplies down the tree (groups inside groups
/// multiply again); a non-<see cref="Interactable"/> group's widgets take no input but still stop pointer events;
/// a group that does not <see cref="BlocksRaycasts"/> lets pointer events through to what lies below.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1;

    /// <summary>Opacity of everything below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>False turns off the widgets below (buttons look disabled and take no clicks).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False makes everything below transparent to the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when this object and every group above it are interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable)
                return false;
        }
        return true;
    }
}
