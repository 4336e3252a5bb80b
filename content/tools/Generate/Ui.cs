/*
 * Builds template JSON in memory: callers compose a tree of Node objects, and Template turns it
 * into a JsonObject holding a format number and the root. Component helpers such as Rect, Image
 * and Text go through C, which gives the type-and-fields shape; Button, IconButton and Cover hand
 * such components, with child nodes, to Obj, which sorts them through With. A node's JSON is made
 * when ToJson walks the tree, so nodes can still be changed until Template is called. Paths in Ref
 * and Call are plain strings, so renaming or moving a node means changing them too.
 */
using System.Text.Json.Nodes;
using Engine = QuarnEngine.UI;

namespace QuarnContentGenerator;

/// <summary>A small language for template JSON: objects, components and references by path from the template root.</summary>
internal static class Ui
{
    public sealed class Node(string name)
    {
        public string Name { get; } = name;
        public bool Active { get; set; } = true;
        public List<JsonObject> Components { get; } = [];
        public List<Node> Children { get; } = [];

        /// <summary>
        /// Sorts each part by its runtime type, so components, single children and sequences of
        /// children can be mixed in one call; a null part or one of another type adds nothing.
        /// Components and children each keep their order of arrival, which is also their order in
        /// the JSON.
        /// </summary>
        public Node With(params object[] parts)
        {
            foreach (var p in parts)
            {
                switch (p)
                {
                    case JsonObject c:
                        Components.Add(c);
                        break;
                    case Node n:
                        Children.Add(n);
                        break;
                    case IEnumerable<Node> many:
                        Children.AddRange(many);
                        break;
                }
            }
            return this;
        }

        public Node Hidden()
        {
            Active = false;
            return this;
        }

        public JsonObject ToJson()
        {
            var o = new JsonObject { ["name"] = Name };
            // Plain state is left out of the output: "active" appears when false, the two lists
            // when they have at least one entry.
            if (!Active)
                o["active"] = false;
            // A JsonNode can have one parent at most, so components are cloned. Without that, a
            // second ToJson call, or one component object given to two nodes, would throw.
            if (Components.Count > 0)
                o["components"] = new JsonArray([.. Components.Select(static c => (JsonNode)c.DeepClone())]);
            if (Children.Count > 0)
                o["children"] = new JsonArray([.. Children.Select(static c => (JsonNode)c.ToJson())]);
            return o;
        }
    }

    public static Node Obj(string name, params object[] parts) => new Node(name).With(parts);

    public static JsonObject Template(Node root) => new() { ["format"] = 1, ["root"] = root.ToJson() };

    public static JsonObject C(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        // Empty fields count as null and leave just the type. The object is attached without a
        // copy, so it must not have a parent yet.
        if (fields != null && fields.Count > 0)
            c["fields"] = fields;
        return c;
    }

    public static JsonArray V(params float[] values) => new([.. values.Select(static v => (JsonNode)JsonValue.Create(v))]);

    public static JsonObject Ref(string path) => new() { ["object"] = path };

    public static JsonObject Ref(string path, string component) => new() { ["object"] = path, ["component"] = component };

    public static JsonObject Call(string path, string component, string method, JsonNode? argument = null)
    {
        var call = new JsonObject { ["object"] = path, ["component"] = component, ["method"] = method };
        if (argument != null)
            call["argument"] = argument;
        return call;
    }

    public static JsonObject Sprite(string name, string atlas) => new() { ["sprite"] = name, ["atlas"] = atlas };

    // rectangles: units of the 450x800 reference canvas, y up
    public static JsonObject Rect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float x, float y, float w, float h) =>
        C(nameof(Engine.RectTransform), new JsonObject
        {
            [nameof(Engine.RectTransform.AnchorMin)] = V(aMinX, aMinY),
            [nameof(Engine.RectTransform.AnchorMax)] = V(aMaxX, aMaxY),
            [nameof(Engine.RectTransform.Pivot)] = V(pivotX, pivotY),
            [nameof(Engine.RectTransform.AnchoredPosition)] = V(x, y),
            [nameof(Engine.RectTransform.SizeDelta)] = V(w, h),
        });

    /// <summary>
    /// The inset is doubled because the size delta covers both sides: Fill(8) writes -16 by -16,
    /// which takes 8 units off each edge.
    /// </summary>
    public static JsonObject Fill(float inset = 0) => Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -2 * inset, -2 * inset);

    public static JsonObject Center(float w, float h, float x = 0, float y = 0) => Rect(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, x, y, w, h);

    /// <summary>
    /// Anchor and pivot both sit on the top edge and y points up, so the distance is negated: a
    /// fromTop of 12 becomes y = -12.
    /// </summary>
    public static JsonObject Top(float w, float h, float fromTop, float x = 0) => Rect(0.5f, 1, 0.5f, 1, 0.5f, 1, x, -fromTop, w, h);

    public static JsonObject Bottom(float w, float h, float fromBottom, float x = 0) => Rect(0.5f, 0, 0.5f, 0, 0.5f, 0, x, fromBottom, w, h);

    /// <summary>
    /// Width is relative to the parent here while height is absolute: TopStretch(60, 0, 10) writes
    /// a size delta of (-20, 60).
    /// </summary>
    public static JsonObject TopStretch(float h, float fromTop = 0, float inset = 0) => Rect(0, 1, 1, 1, 0.5f, 1, 0, -fromTop, -2 * inset, h);

    public static JsonObject Image(string sprite, string atlas, string color, bool sliced = false, bool raycast = true)
    {
        var f = new JsonObject { [nameof(Engine.Image.Sprite)] = Sprite(sprite, atlas), [nameof(Engine.Image.Color)] = color };
        if (sliced)
            f[nameof(Engine.Image.Type)] = nameof(Engine.ImageType.Sliced);
        if (!raycast)
            f[nameof(Engine.Image.RaycastTarget)] = false;
        return C(nameof(Engine.Image), f);
    }

    /// <summary>
    /// Raycasts are off for text, so a caption does not catch the click meant for the button
    /// graphic beneath it.
    /// </summary>
    public static JsonObject Text(string type, string text, float size, string color, string alignment = "MiddleCenter", bool bold = false) =>
        C(type, new JsonObject
        {
            [nameof(Engine.TextGraphic.Text)] = text,
            [nameof(Engine.TextGraphic.FontSize)] = size,
            [nameof(Engine.TextGraphic.Color)] = color,
            [nameof(Engine.TextGraphic.Alignment)] = alignment,
            [nameof(Engine.TextGraphic.Style)] = bold ? "Bold" : "None",
            [nameof(Engine.TextGraphic.RaycastTarget)] = false,
        });

    public static JsonObject Label(string text, float size, string color, string alignment = "MiddleCenter", bool bold = false) => Text(nameof(Engine.Label), text, size, color, alignment, bold);

    public static JsonObject Rich(string text, float size, string color, string alignment = "MiddleCenter", bool bold = false) => Text(nameof(Engine.RichLabel), text, size, color, alignment, bold);

    /// <summary>A pill button at <paramref name="path"/> (its own path from the root) with a caption; <paramref name="clicks"/> bind its click.</summary>
    public static Node Button(string path, JsonObject rect, string atlas, string color, string caption, bool richCaption = false, params JsonObject[] clicks)
    {
        // Takes what follows the last slash: "Panel/Buy" gives "Buy". Without a slash LastIndexOf
        // returns -1, the slice starts at 0 and the whole path is the name.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // Points back at the object being built, which carries the Image, so the caller must place
        // the returned node at exactly this path.
        var fields = new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) };
        // The click objects become children of this array without a copy, so one Call result
        // cannot serve two buttons.
        if (clicks.Length > 0)
            fields[nameof(Engine.Button.OnClick)] = new JsonArray([.. clicks.Select(static c => (JsonNode)c)]);
        return Obj(name, rect, Image("Pill", atlas, color, sliced: true), C(nameof(Engine.Button), fields),
            Obj("Label", Fill(), richCaption ? Rich(caption, 22, Palette.Card, bold: true) : Label(caption, 22, Palette.Card, bold: true)));
    }

    /// <summary>A round icon button (a close button).</summary>
    public static Node IconButton(string path, JsonObject rect, string atlas, string color, string icon, params JsonObject[] clicks)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var fields = new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) };
        if (clicks.Length > 0)
            fields[nameof(Engine.Button.OnClick)] = new JsonArray([.. clicks.Select(static c => (JsonNode)c)]);
        // The icon takes no raycasts, which leaves the circle behind it as the click target.
        return Obj(name, rect, Image("Circle", atlas, color), C(nameof(Engine.Button), fields),
            Obj("Icon", Fill(8), Image(icon, atlas, Palette.Card, raycast: false)));
    }

    /// <summary>The dimming cover every panel and popup carries: a full-screen dark image, hidden and clear until faded in.</summary>
    public static Node Cover(string atlas) =>
        Obj("Cover", Fill(), Image("Square", atlas, "#0B122000", sliced: true), C(nameof(Game.Cover))).Hidden();
}
