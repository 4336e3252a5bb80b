using QuarnEngine.UI;

namespace QuarnFramework.Debug;

/// <summary>A read-only row of the debug menu whose text is asked for again every frame.</summary>
public class DebugInspector
{
    /// <summary>The row's label.</summary>
    public Label inspectorText = null!;

    /// <summary>What the row shows.</summary>
    public Func<string> callback = () => "";

    /// <summary>The row's name, shown above the value.</summary>
    public string displayName = "";

    /// <summary>The text last shown, so an unchanged value is not formatted into a new label text.</summary>
    internal string? lastValue;
}
