namespace QuarnEngine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawCommandKind : byte
{
    /// <summary>A textured, tinted quadrilateral.</summary>
    Quad,
    /// <summary>One line of text.</summary>
    Text,
}
