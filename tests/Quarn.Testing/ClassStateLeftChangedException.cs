namespace QuarnTesting;

/// <summary>A test left class-wide state changed that no reset owns, or a test running in parallel changed any.</summary>
public sealed class ClassStateLeftChangedException : Exception
{
    /// <summary>Names each field left changed, with its value before and after.</summary>
    public ClassStateLeftChangedException(IReadOnlyList<string> fields)
        : this(fields, parallel: false)
    {
    }

    /// <summary>
    /// Names each field changed; <paramref name="parallel"/> when the change was found at the end of a test that
    /// ran beside others (which may not be the one that made it).
    /// </summary>
    public ClassStateLeftChangedException(IReadOnlyList<string> fields, bool parallel)
        : base(parallel
            ? "class-wide state changed while the test classes ran in parallel: " + string.Join("; ", fields)
                + ". A class whose tests change it (or make a singleton) goes into the project's collection that runs alone."
            : "the test left class-wide state changed that no reset owns: " + string.Join("; ", fields)
                + ". Give the owner an internal static void Reset() registered with ClassState.Register, or leave the field as found.")
    {
        Fields = fields;
    }

    /// <summary>The fields left changed.</summary>
    public IReadOnlyList<string> Fields { get; }
}
