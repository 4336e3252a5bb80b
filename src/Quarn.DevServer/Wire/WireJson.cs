using Quarn.Engine.Serialization;

namespace Quarn.DevServer.Wire;

/// <summary>
/// The one place the server turns records into JSON text and back: the engine's record serialiser, the same
/// one the client uses, so both sides share one wire form.
/// </summary>
internal static class WireJson
{
    public static string Write<T>(T record) => RecordJson.ToJson(record);

    public static bool TryRead<T>(string? json, out T record, out string error) where T : new() =>
        RecordJson.TryFromJson(json, out record, out error);
}
