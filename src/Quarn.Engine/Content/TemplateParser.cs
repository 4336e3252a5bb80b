/*
 * Parses template JSON in two passes over one document. ReadNode recursively checks the objects
 * and lists each node with its JSON in pre-order; ReadComponents then goes through that list,
 * attaches the registered component types and has a TemplateValueParser, built on the finished
 * tree, turn the fields into values. A null or false from either pass travels straight up and
 * discards the whole tree, so a caller gets a complete node tree or null with a logged reason.
 */
using System.Text.Json;

namespace QuarnEngine.Content;

/// <summary>
/// Reads template JSON into a node tree. The structure must be sound and every component type registered, else
/// the whole template is refused; a member that is unknown or whose value does not fit is logged and skipped.
/// </summary>
internal static class TemplateParser
{
    public const int MaxDepth = 64;
    public const int MaxNodes = 10_000;
    public const int MaxComponentsPerNode = 64;

    /// <summary>
    /// Each object level costs two JSON levels, its own braces and the "children" array. The root
    /// object is at JSON level 2 and the deepest allowed node, depth 63, at 2 + 2 * 63 = 128, so
    /// the limit of 160 leaves 32 levels for its components and nested values. The library's
    /// default of 64 would reject deep templates before MaxDepth is checked.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { MaxDepth = 2 * MaxDepth + 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TemplateNode? Parse(string templateName, string json)
    {
        try
        {
            return ParseDocument(templateName, json);
        }
        catch (InvalidOperationException e)
        {
            // JsonDocument accepts escaped lone surrogates, but reading them as text throws
            Log.Error($"template '{templateName}' refused: it holds text that does not read ({e.Message})");
            return null;
        }
    }

    private static TemplateNode? ParseDocument(string templateName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            Log.Error($"template '{templateName}' refused: not valid JSON ({e.Message})");
            return null;
        }
        // The elements kept in the pending list read from this document, so both passes must
        // finish before it is disposed.
        using (document)
        {
            var top = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // such as a top-level array.
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("root", out var rootJson) || rootJson.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"template '{templateName}' refused: it needs an object with a \"root\" object");
                return null;
            }
            // A missing "format" is accepted; when present it must be the number 1, so 2 and the
            // string "1" are both refused.
            if (top.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f) || f != 1))
            {
                Log.Error($"template '{templateName}' refused: format {format.GetRawText()} is not 1");
                return null;
            }

            // first the tree, so references can point anywhere in it; then the members
            var pending = new List<(TemplateNode Node, JsonElement Json)>();
            var root = ReadNode(templateName, rootJson, null, 0, pending);
            if (root == null)
                return null;
            var values = new TemplateValueParser(root);
            foreach (var (node, nodeJson) in pending)
            {
                if (!ReadComponents(templateName, node, nodeJson, values))
                    return null;
            }
            return root;
        }
    }

    /// <summary>
    /// Reads one object and, recursively, its children; null means the reason was logged and the
    /// whole template is refused.
    /// </summary>
    private static TemplateNode? ReadNode(string templateName, JsonElement json, TemplateNode? parent, int depth, List<(TemplateNode, JsonElement)> pending)
    {
        // The root has depth 0, so the deepest object allowed has depth 63.
        if (depth >= MaxDepth)
        {
            Log.Error($"template '{templateName}' refused: objects nest deeper than {MaxDepth}");
            return null;
        }
        // The list holds the nodes read so far, so the 10,000th object passes and the next one is
        // refused.
        if (pending.Count >= MaxNodes)
        {
            Log.Error($"template '{templateName}' refused: more than {MaxNodes} objects");
            return null;
        }
        string name = "SceneObject";
        bool active = true;
        // Names are case-sensitive, and a known name with the wrong kind of value falls through to
        // the default case: "active": "yes" refuses the template just as a misspelt name does.
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name" when p.Value.ValueKind == JsonValueKind.String:
                    name = p.Value.GetString()!;
                    break;
                case "active" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    active = p.Value.GetBoolean();
                    break;
                // Only the kind is checked here. The code below and ReadComponents rely on it when
                // they enumerate these arrays.
                case "components" when p.Value.ValueKind == JsonValueKind.Array:
                case "children" when p.Value.ValueKind == JsonValueKind.Array:
                    break;
                default:
                    Log.Error($"template '{templateName}' refused: object '{name}' has a bad or unknown member \"{p.Name}\"");
                    return null;
            }
        }
        // Taking the count before adding the node, and adding it before its children, numbers the
        // tree in pre-order: root 0, its first child 1, that child's child 2, the root's second
        // child 3. TemplateBuilder uses these numbers as slots in an array of exactly the node
        // count, so they must stay unique and without gaps.
        var node = new TemplateNode(name, active, parent) { Index = pending.Count };
        pending.Add((node, json));
        if (json.TryGetProperty("children", out var children))
        {
            foreach (var childJson in children.EnumerateArray())
            {
                if (childJson.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"template '{templateName}' refused: a child of '{name}' is not an object");
                    return null;
                }
                var child = ReadNode(templateName, childJson, node, depth + 1, pending);
                if (child == null)
                    return null;
                node.Children.Add(child);
            }
        }
        return node;
    }

    /// <summary>
    /// Returns false only when the template must be refused; member problems are logged and still
    /// give true.
    /// </summary>
    private static bool ReadComponents(string templateName, TemplateNode node, JsonElement json, TemplateValueParser values)
    {
        if (!json.TryGetProperty("components", out var components))
            return true;
        if (components.GetArrayLength() > MaxComponentsPerNode)
        {
            Log.Error($"template '{templateName}' refused: object '{node.Name}' has more than {MaxComponentsPerNode} components");
            return false;
        }
        // all types first: one unregistered type refuses the template before any member is looked at
        foreach (var c in components.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                Log.Error($"template '{templateName}' refused: a component of '{node.Name}' has no \"type\"");
                return false;
            }
            var typeName = typeJson.GetString()!;
            var registration = ComponentRegistry.Get(typeName);
            if (registration == null)
            {
                Log.Error($"template '{templateName}' refused: object '{node.Name}' names component type '{Shorten(typeName)}', which is not registered");
                return false;
            }
            node.Components.Add(new TemplateComponent(node, registration.Type, registration.Create));
        }
        // The loop above added one component per array element in order, so the same position in
        // both gives the matching pair.
        int i = 0;
        foreach (var c in components.EnumerateArray())
        {
            var component = node.Components[i++];
            foreach (var p in c.EnumerateObject())
            {
                if (p.Name is not ("type" or "fields"))
                    Log.Warning($"template '{templateName}': component {component.Type.Name} of '{node.Name}' has an unknown member \"{p.Name}\"; ignored");
            }
            if (!c.TryGetProperty("fields", out var fields))
                continue;
            if (fields.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"template '{templateName}': \"fields\" of {component.Type.Name} on '{node.Name}' is not an object; ignored");
                continue;
            }
            var members = TemplateMembers.Of(component.Type);
            foreach (var field in fields.EnumerateObject())
            {
                // An exact name wins, then one differing only in case. If a type has both "Speed"
                // and "speed", "SPEED" finds neither and is skipped.
                var member = members.Find(field.Name);
                if (member == null)
                {
                    Log.Warning($"template '{templateName}': {component.Type.Name} on '{node.Name}' has no settable member '{Shorten(field.Name)}'; skipped");
                    continue;
                }
                if (!values.TryParse(field.Value, member.Type, out var value, out var error))
                {
                    Log.Warning($"template '{templateName}': {component.Type.Name}.{member.Name} on '{node.Name}' skipped: {error}");
                    continue;
                }
                // Kept in JSON order, which is the order SetMembers applies them; a field given
                // twice is therefore set twice, and the later value stands.
                component.Fields.Add((member, value));
            }
        }
        return true;
    }

    /// <summary>
    /// Keeps long names from the JSON from flooding the log: 80 characters pass unchanged, while 81
    /// or more become the first 77 plus three dots, 80 again.
    /// </summary>
    private static string Shorten(string text) => text.Length > 80 ? text[..77] + "..." : text;
}
