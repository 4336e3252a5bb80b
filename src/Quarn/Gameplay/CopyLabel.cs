using Quarn.Engine.UI;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// Marks a label whose text is a copy id, so that a template's captions are written in the player's language
/// when the screen or popup that holds it is set up.
/// </summary>
public class CopyLabel : UiBehaviour
{
    /// <summary>The copy id of the text.</summary>
    public string id = "";

    /// <summary>Writes the copy of <see cref="id"/> into the label on this object; nothing without one.</summary>
    public void Apply(CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (id.Length == 0)
            return;
        var label = SceneObject.GetComponent<TextGraphic>();
        if (label != null)
            label.Text = copy.GetCopy(id);
    }

    /// <summary>Applies every copy label under <paramref name="root"/>, hidden ones included.</summary>
    public static void ApplyAll(Quarn.Engine.SceneObject root, CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(root);
        var labels = new List<CopyLabel>();
        root.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
            label.Apply(copy);
    }
}
