using System.Text.Json;

namespace Quarn.DevServer.Wire;

/// <summary>The one place the server turns records into JSON text and back.</summary>
internal static class WireJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static bool TryRead<T>(string? json, out T record, out string error) where T : new()
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(json ?? "", Options) ?? new T();
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            record = new T();
            error = e.Message;
            return false;
        }
    }
}
