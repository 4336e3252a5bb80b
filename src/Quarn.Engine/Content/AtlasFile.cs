/*
 * Reads sprite atlas JSON in two steps, because the sprites can only be checked against a loaded
 * texture. ContentBundle first asks TextureName which texture to load, then passes the same JSON
 * and that texture to Read. A faulty sprite entry costs only that sprite, while a document that
 * cannot be read gives null; both are logged.
 */
using System.Text.Json;

namespace QuarnEngine.Content;

/// <summary>
/// The JSON of a sprite atlas: <c>{"texture": "Popup", "sprites": [{"name": "Button", "rect": [x, y, w, h],
/// "border": [left, bottom, right, top]}]}</c>, rectangles in pixels from the texture's top-left corner.
/// </summary>
internal static class AtlasFile
{
    /// <summary>
    /// Broken JSON, a root that is no object and a missing or non-string name all end in the one
    /// warning at the bottom.
    /// </summary>
    public static string? TextureName(string json, string atlasName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The root's kind is tested first because TryGetProperty throws on anything but an
            // object.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String)
                return t.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        Log.Warning($"sprite atlas '{atlasName}' is not atlas JSON with a \"texture\" name");
        return null;
    }

    /// <summary>The atlas over <paramref name="texture"/>; sprites outside the texture are left out with a log line.</summary>
    public static SpriteAtlas? Read(string json, string atlasName, Texture texture)
    {
        var sprites = new List<Sprite>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            // A root that is no object makes TryGetProperty throw InvalidOperationException, which
            // the catch below turns into a warning and null.
            if (!doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"sprite atlas '{atlasName}' has no \"sprites\" array");
                return null;
            }
            foreach (var s in list.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                    || !s.TryGetProperty("rect", out var r) || !TemplateValueParser.TryScalar(r, typeof(Rect), out var rect, out _))
                {
                    Log.Warning($"sprite atlas '{atlasName}': a sprite without a name or a rect [x, y, w, h] was left out");
                    continue;
                }
                var region = (Rect)rect!;
                // Touching the edge is allowed: in a texture 64 wide, x 56 with width 8 ends at 64
                // and stays, while x 60 ends at 68 and is left out.
                if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0 || region.X + region.Width > texture.Width || region.Y + region.Height > texture.Height)
                {
                    Log.Warning($"sprite atlas '{atlasName}': sprite '{n.GetString()}' lies outside the {texture.Width}x{texture.Height} texture; left out");
                    continue;
                }
                // The border is optional: when it is missing or does not parse, the sprite is kept
                // with the default one and nothing is logged.
                var border = default(Border);
                if (s.TryGetProperty("border", out var b) && TemplateValueParser.TryScalar(b, typeof(Border), out var parsed, out _))
                    border = (Border)parsed!;
                sprites.Add(new Sprite(n.GetString()!, texture, region, border));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Sprites gathered before the exception are dropped too, so the caller never gets half
            // an atlas from it.
            Log.Warning($"sprite atlas '{atlasName}' is not valid JSON: {e.Message}");
            return null;
        }
        return new SpriteAtlas(atlasName, sprites);
    }
}
