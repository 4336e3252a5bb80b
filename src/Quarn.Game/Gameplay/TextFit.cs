using QuarnEngine.UI;

namespace Game;

/// <summary>
/// Keeps one-line captions whole: a caption wider than its rectangle is set smaller, down to a readable size,
/// instead of being broken inside a word ("Peringkat" on a narrow button). Follows the text as it changes.
/// </summary>
public sealed class TextFit
{
    /// <summary>Smallest size a fitted caption is set at, in canvas units.</summary>
    public const float MIN_SIZE = QuarnFramework.UI.ReadableScale.SMALLEST_TEXT_UNITS;

    private readonly List<(Label Label, float Size)> labels = [];
    private readonly List<string?> fitted = [];

    /// <summary>Fits every label under <paramref name="root"/>, each from the size its template gives.</summary>
    public void AddAll(QuarnEngine.SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<Label>();
        root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var label in found)
        {
            label.Wrap = false;
            labels.Add((label, label.FontSize));
            fitted.Add(null);
        }
    }

    /// <summary>Fits <paramref name="label"/> from the size it has now.</summary>
    public void Add(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Wrap = false;
        labels.Add((label, label.FontSize));
        fitted.Add(null);
    }

    /// <summary>Fits every caption again at the next <see cref="Update"/> (their rectangles changed).</summary>
    public void Invalidate()
    {
        for (int i = 0; i < fitted.Count; i++)
            fitted[i] = null;
    }

    /// <summary>Fits the captions whose text changed since the last call.</summary>
    public void Update()
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var (label, size) = labels[i];
            if (ReferenceEquals(label.Text, fitted[i]) || label.SceneObject.IsDestroyed)
                continue;
            fitted[i] = label.Text;
            Fit(label, size);
        }
    }

    /// <summary>Sets <paramref name="label"/> at <paramref name="size"/>, or smaller (not under <see cref="MIN_SIZE"/>) until its line fits its width.</summary>
    public static void Fit(Label label, float size)
    {
        ArgumentNullException.ThrowIfNull(label);
        float width = label.RectTransform.Rect.Width;
        label.FontSize = size;
        if (!(width > 0))
            return;
        while (label.FontSize > MIN_SIZE && label.PreferredWidth > width)
            label.FontSize = Math.Max(MIN_SIZE, label.FontSize - 1);
    }
}
