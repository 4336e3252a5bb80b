using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Content;

/// <summary>
/// A fixed text of a framework panel looked up by copy id: the text of its own object, or of its "Label" child (a
/// button's caption). The panel that owns it writes it from the copy it shows in.
/// </summary>
public class CopyCaption : UiBehaviour
{
    /// <summary>The copy id of the text.</summary>
    public string copyId = "";

    /// <summary>The text the caption is written into; none when the object has no label.</summary>
    public TextGraphic? Target => GetComponent<TextGraphic>() ?? SceneObject.Find("Label")?.GetComponent<TextGraphic>();

    /// <summary>Writes the text from <paramref name="copy"/>; an id the copy lacks leaves the template's text.</summary>
    public void Apply(CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var target = Target;
        if (target == null || string.IsNullOrEmpty(copyId))
            return;
        string text = copy.GetCopy(copyId);
        if (text != copyId)
            target.Text = text;
    }

    /// <summary>Writes every caption under <paramref name="root"/> (itself included, inactive ones too) from <paramref name="copy"/>.</summary>
    public static void ApplyAll(SceneObject root, CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(root);
        var captions = new List<CopyCaption>();
        root.GetComponentsInChildren(captions, includeInactive: true);
        foreach (var caption in captions)
            caption.Apply(copy);
    }
}
