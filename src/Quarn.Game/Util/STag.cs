namespace Game;

/// <summary>The placeholders that localized copy carries.</summary>
public enum STag
{
    Value = 0,
    Name = 1,
}
