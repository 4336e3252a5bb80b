/*
 * Builds the JSON text of an object template out of nested calls. C makes a component, At, Centre,
 * Fill, Image and Rich make ready-filled ones, and Obj gathers components and child objects into
 * an object, which Template wraps with the format number and turns into a string. The results are
 * live JSON nodes, and a node can have only one parent, so a result that is needed twice must be
 * made twice.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace QuarnTests.Support;

/// <summary>A few lines to write template JSON: objects, components, rectangles and references by path.</summary>
public static class TemplateJson
{
    public static string Template(JsonObject root) => new JsonObject { ["format"] = 1, ["root"] = root }.ToJsonString();

    /// <summary>
    /// Parts may come in any mix: one with a "type" key is a component, anything else a child, and
    /// the order within each group is kept. Empty groups are left out, and "active" is written only
    /// when it is false.
    /// </summary>
    public static JsonObject Obj(string name, bool active, params JsonNode[] parts)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active)
            o["active"] = false;
        var components = new JsonArray();
        var children = new JsonArray();
        foreach (var p in parts)
        {
            if (p is JsonObject j && j.ContainsKey("type"))
                components.Add(p);
            else
                children.Add(p);
        }
        if (components.Count > 0)
            o["components"] = components;
        if (children.Count > 0)
            o["children"] = children;
        return o;
    }

    public static JsonObject Obj(string name, params JsonNode[] parts) => Obj(name, true, parts);

    public static JsonObject C(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null)
            c["fields"] = fields;
        return c;
    }

    public static JsonObject Ref(string path) => new() { ["object"] = path };

    public static JsonArray V(params float[] v) => new([.. v.Select(static x => (JsonNode)JsonValue.Create(x))]);

    /// <summary>A rectangle anchored at (ax, ay) with its pivot there too, at (x, y), of w × h.</summary>
    public static JsonObject At(float ax, float ay, float x, float y, float w, float h) =>
        C("RectTransform", new JsonObject
        {
            ["AnchorMin"] = V(ax, ay),
            ["AnchorMax"] = V(ax, ay),
            ["Pivot"] = V(ax, ay),
            ["AnchoredPosition"] = V(x, y),
            ["SizeDelta"] = V(w, h),
        });

    /// <summary>A rectangle on its parent's centre.</summary>
    public static JsonObject Centre(float w, float h, float x = 0, float y = 0) => At(0.5f, 0.5f, x, y, w, h);

    /// <summary>A rectangle that fills its parent.</summary>
    public static JsonObject Fill() =>
        C("RectTransform", new JsonObject { ["AnchorMin"] = V(0, 0), ["AnchorMax"] = V(1, 1), ["SizeDelta"] = V(0, 0) });

    public static JsonObject Image(string hex, bool raycast = true) =>
        C("Image", new JsonObject { ["Color"] = hex, ["RaycastTarget"] = raycast });

    public static JsonObject Rich(string text) =>
        C("RichLabel", new JsonObject { ["Text"] = text, ["FontSize"] = 20, ["RaycastTarget"] = false });

    /// <summary>
    /// The invariant culture keeps the point in 0.5 on machines whose own culture writes 0,5, which
    /// would not be a JSON number.
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
