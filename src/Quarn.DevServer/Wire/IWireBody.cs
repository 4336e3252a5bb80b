namespace QuarnDevServer.Wire;

/// <summary>A bound request body; <see cref="Error"/> is set when it was too large or not of the record's shape.</summary>
internal interface IWireBody
{
    WireError? Error { get; }
}
