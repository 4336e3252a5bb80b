namespace QuarnDevServer.Wire;

/// <summary>The body of a call that carries no record: an empty JSON object.</summary>
internal sealed class NoFields
{
}
