namespace QuarnEngine.Rendering;

/// <summary>Style flags of a run of text.</summary>
[Flags]
public enum TextStyle : byte
{
    /// <summary>Regular.</summary>
    None = 0,
    /// <summary>Bold.</summary>
    Bold = 1,
    /// <summary>Italic (oblique).</summary>
    Italic = 2,
}
