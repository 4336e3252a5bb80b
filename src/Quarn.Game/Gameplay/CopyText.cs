using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// A fixed caption looked up by copy id: the text of its own object, or of its "Label" child (a button's caption),
/// written from the current language when the object is made and again whenever the language changes.
/// </summary>
public class CopyText : UiBehaviour
{
    /// <summary>The copy id of the caption.</summary>
    public string copyId = "";

    private CopyManager? copy;

    /// <summary>The text the caption is written into; none when the object has no label.</summary>
    public TextGraphic? Target => GetComponent<TextGraphic>() ?? SceneObject.Find("Label")?.GetComponent<TextGraphic>();

    /// <summary>Writes the caption from <paramref name="copyManager"/>, and again at its every change of language.</summary>
    public void Bind(CopyManager copyManager)
    {
        ArgumentNullException.ThrowIfNull(copyManager);
        if (copy != copyManager)
        {
            Unbind();
            copy = copyManager;
            copy.LanguageChanged += OnLanguageChanged;
        }
        Apply();
    }

    /// <summary>Writes the caption in the current language; an id the copy lacks leaves the template's text.</summary>
    public void Apply()
    {
        var target = Target;
        if (copy == null || target == null || string.IsNullOrEmpty(copyId))
            return;
        string text = copy.GetCopy(copyId);
        if (text != copyId)
            target.Text = text;
    }

    /// <summary>Binds every caption under <paramref name="root"/> (itself included, inactive ones too) to <paramref name="copyManager"/>.</summary>
    public static void BindAll(SceneObject root, CopyManager copyManager)
    {
        ArgumentNullException.ThrowIfNull(root);
        var captions = new List<CopyText>();
        root.GetComponentsInChildren(captions, includeInactive: true);
        foreach (var caption in captions)
            caption.Bind(copyManager);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }

    private void OnLanguageChanged(LangSupport language) => Apply();

    private void Unbind()
    {
        if (copy != null)
            copy.LanguageChanged -= OnLanguageChanged;
        copy = null;
    }
}
