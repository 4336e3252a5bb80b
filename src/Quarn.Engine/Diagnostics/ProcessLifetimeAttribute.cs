namespace QuarnEngine;

/// <summary>
/// Marks a static field that lives as long as the process by design and that no reset may put back: a native
/// library loaded once, the one window a process may have, a sequence whose numbers must never repeat. The test
/// kit's guard does not watch such a field; every other static either registers a reset with
/// <see cref="ClassState"/> or must end each test as it began.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
internal sealed class ProcessLifetimeAttribute(string why) : Attribute
{
    /// <summary>Why the field outlives every world and cannot be reset.</summary>
    public string Why { get; } = why;
}
