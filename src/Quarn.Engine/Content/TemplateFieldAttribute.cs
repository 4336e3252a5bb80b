namespace QuarnEngine.Content;

/// <summary>
/// Lets templates set a non-public field or property of a registered component type. Public writable fields and
/// properties are settable without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;
