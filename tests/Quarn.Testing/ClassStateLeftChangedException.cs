namespace QuarnTesting;

/// <summary>A test left class-wide state changed that no reset owns.</summary>
public sealed class ClassStateLeftChangedException : Exception
{
    /// <summary>Names each field left changed, with its value before and after.</summary>
    public ClassStateLeftChangedException(IReadOnlyList<string> fields)
        : base("the test left class-wide state changed that no reset owns: " + string.Join("; ", fields)
            + ". Give the owner an internal static void Reset() registered with ClassState.Register, or leave the field as found.")
    {
        Fields = fields;
    }

    /// <summary>The fields left changed.</summary>
    public IReadOnlyList<string> Fields { get; }
}
