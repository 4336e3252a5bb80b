/*
 * Checks how JSON templates are parsed, turned into scene objects and cloned. Template.Parse
 * refuses a whole template, with a log line and null, when its structure, component types or text
 * encoding are bad. Instantiate then builds objects, sets the fields, resolves object paths and
 * method bindings inside the new clone, and wakes the behaviours last. A field value that does not
 * fit is logged and skipped while the others are still set. Template.Clone copies a live object by
 * the same idea, and the tests compare inner and outer references to tell a remapped one from a
 * kept one.
 */
using QuarnEngine.Content;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Content;

/// <summary>
/// The component registry and the log are process-wide, so this class shares a collection with the
/// others that touch them.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Covers the supported field forms in one template. An object path runs from the template's
    /// root, and "" is the root itself. A reference may leave out "component", in which case the
    /// type of the member decides, as with Caption. "count" and "hidden" are written in lower case
    /// and are read back through Count and Hidden.
    /// </summary>
    private const string PopupJson = """
        {
          "format": 1,
          "root": {
            "name": "Popup",
            "components": [
              { "type": "Panel", "fields": {
                  "Title": "Hello", "count": 3, "Speed": 1.5, "Flag": true, "Mode": "Busy", "Tint": "#FF000080", "Offset": [1, 2],
                  "Target": { "object": "Body" },
                  "Caption": { "object": "Body/Caption" },
                  "Labels": [ { "object": "Body/Caption" }, { "object": "Footer", "component": "Tag" } ],
                  "Items": [ { "object": "Body" }, { "object": "" } ],
                  "hidden": 7,
                  "Limit": 5,
                  "OnClick": [ { "object": "", "method": "Close" }, { "object": "", "component": "Panel", "method": "Open", "argument": "shop" } ],
                  "Toggled": { "object": "", "method": "SetSwitch" }
              } }
            ],
            "children": [
              { "name": "Body", "children": [
                  { "name": "Caption", "components": [ { "type": "Tag", "fields": { "Text": "Caption text", "Size": 20 } } ] } ] },
              { "name": "Footer", "active": false, "components": [ { "type": "Tag" } ] }
            ]
          }
        }
        """;

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public TemplateTests() => TestComponents.Register();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Instantiate_SetsEveryMemberBeforeAwake_AndPointsReferencesIntoEachClone()
    {
        var template = Template.Parse("Popup", PopupJson)!;
        var parent = new SceneObject("Layer");

        // Two clones from one parsed template, so that a reference leaking from one to the other
        // would show.
        var first = template.Instantiate(parent, "First")!;
        var second = template.Instantiate(parent, "Second")!;

        foreach (var clone in new[] { first, second })
        {
            var panel = clone.GetComponent<Panel>()!;
            var body = clone.Find("Body")!;
            var caption = clone.Find("Body/Caption")!.GetComponent<Tag>()!;
            var footer = clone.Find("Footer")!;
            Assert.Same(parent, clone.Parent);
            Assert.Equal(("Hello", 3, 1.5f, true, Mode.Busy), (panel.Title, panel.Count, panel.Speed, panel.Flag, panel.Mode));
            // The colour text is red, green, blue, alpha, so the final 80 is 128 of 255, about
            // half opaque.
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), panel.Tint);
            Assert.Equal(new System.Numerics.Vector2(1, 2), panel.Offset);
            Assert.Equal((7f, 5), (panel.Hidden, panel.Limit));
            Assert.Same(body, panel.Target);
            Assert.Same(caption, panel.Caption);
            Assert.Equal(("Caption text", 20), (caption.Text, caption.Size));
            // The second label sits on the inactive Footer; being inactive does not stop an object
            // from being found.
            Assert.Equal([caption, footer.GetComponent<Tag>()!], panel.Labels);
            Assert.Equal([body, clone], panel.Items);
            Assert.False(footer.ActiveSelf);
            // Panel recorded these two values when it awoke, so they prove that plain values and
            // references were both in place by then.
            Assert.Equal("Hello", panel.TitleAtAwake);
            Assert.Same(caption, panel.CaptionAtAwake);
        }
        Assert.NotSame(first.GetComponent<Panel>()!.Target, second.GetComponent<Panel>()!.Target);
        Assert.Equal(["First", "Second"], parent.Children.Select(c => c.Name));
        // Guards against a field that is set correctly but still draws a warning.
        Assert.Equal(0, log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void BoundCalls_ReachTheCloneOwnComponents()
    {
        var template = Template.Parse("Popup", PopupJson)!;
        var a = template.Instantiate()!.GetComponent<Panel>()!;
        var b = template.Instantiate()!.GetComponent<Panel>()!;

        // OnClick holds two bindings and they run in the order of the JSON: Close without an
        // argument, then Open with its stored "shop".
        a.OnClick!();
        // Toggled has no stored argument, so the value raised, true, is passed on to SetSwitch.
        a.RaiseToggled(true);

        Assert.Equal(["Close", "Open shop", "Switch True"], a.Calls);
        // The second clone has the same bindings, so a call bound to the template or to the wrong
        // clone would land here.
        Assert.Empty(b.Calls);
    }

    /// <summary>
    /// Only null means "keep the template's name"; an empty string is a name like any other.
    /// </summary>
    [Theory]
    [InlineData(null, "Popup")]
    [InlineData("", "")]
    [InlineData("General Popup", "General Popup")]
    public void CloneName_NullKeepsTheTemplateName_AnythingElseIsUsed(string? name, string expected)
    {
        var clone = Template.Parse("Popup", PopupJson)!.Instantiate(null, name)!;

        Assert.Equal(expected, clone.Name);
        // Without a parent the clone becomes a root of the host's world.
        Assert.Contains(clone, host.World.Roots);
    }

    [Fact]
    public void InactiveRoot_StaysInactive_AndItsBehavioursDoNotWake()
    {
        var template = Template.Parse("Off", """{ "root": { "name": "Off", "active": false, "components": [ { "type": "Panel", "fields": { "Title": "x" } } ] } }""")!;

        var clone = template.Instantiate()!;

        Assert.False(clone.ActiveSelf);
        // The title is already set at this point, but Awake has not run, so nothing has been
        // recorded. Activating the object makes it run, with the title in place.
        Assert.Null(clone.GetComponent<Panel>()!.TitleAtAwake);
        clone.SetActive(true);
        Assert.Equal("x", clone.GetComponent<Panel>()!.TitleAtAwake);
    }

    /// <summary>
    /// Only registered names count. The third name is one that .NET reflection could resolve, so it
    /// shows that a template cannot reach arbitrary types. "panel" shows that the match is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Unregistered")]
    [InlineData("Quarn.Engine.Tests.Content.Unregistered")]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
    [InlineData("panel")]
    public void UnregisteredComponentType_RefusesTheWholeTemplate_WithALogLine(string typeName)
    {
        // The bad type sits in a child below a valid Panel, so a parser that kept the good part
        // would fail. With $$ only double braces are filled in, and the single ones stay JSON.
        var json = $$"""{ "root": { "name": "R", "components": [ { "type": "Panel" } ], "children": [ { "name": "C", "components": [ { "type": "{{typeName}}" } ] } ] } }""";

        var template = Template.Parse("Hostile", json);

        Assert.Null(template);
        Assert.True(log.Has($"template 'Hostile' refused: object 'C' names component type '{typeName}', which is not registered"));
        // Refusal comes before anything is built, so no half-made object is left in the world.
        Assert.Empty(host.World.Roots);
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{ "name": "x" }""", "needs an object with a \"root\" object")]
    [InlineData("""{ "format": 2, "root": { } }""", "format 2 is not 1")]
    [InlineData("""{ "root": { "name": "R", "script": "run()" } }""", "unknown member \"script\"")]
    [InlineData("""{ "root": { "name": 5 } }""", "bad or unknown member \"name\"")]
    [InlineData("""{ "root": { "children": [ 1 ] } }""", "is not an object")]
    [InlineData("""{ "root": { "components": [ { "fields": { } } ] } }""", "has no \"type\"")]
    public void MalformedTemplate_IsRefused_WithTheReason(string json, string reason)
    {
        Assert.Null(Template.Parse("Bad", json));
        // The second argument prints the captured log when the check fails, which shows the actual
        // reason.
        Assert.True(log.Has("template 'Bad' refused: "), string.Join("\n", log.Lines.Select(l => l.Text)));
        Assert.True(log.Has(reason), string.Join("\n", log.Lines.Select(l => l.Text)));
    }

    /// <summary>
    /// The format must be the number 1; a string "1" is refused, and the message repeats the JSON
    /// as written. The other rows put half a surrogate pair into each place that holds text, down
    /// to field values and call arguments, since decoding such a string fails only when it is read.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"1","root":{}}""", "format \"1\" is not 1")]
    [InlineData("""{"format":true,"root":{}}""", "format true is not 1")]
    [InlineData("""{"format":null,"root":{}}""", "format null is not 1")]
    [InlineData("""{"format":[],"root":{}}""", "format [] is not 1")]
    [InlineData("""{"format":{},"root":{}}""", "format {} is not 1")]
    [InlineData("""{"root":{"name":"\ud800"}}""", "does not read")]
    [InlineData("""{"root":{"\ud800":1}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"\udc00"}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"\ud800":1}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Title":"\ud800"}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Tint":"\ud800"}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Mode":"\ud800"}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Icon":{"sprite":"\ud800"}}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Icon":{"sprite":"a","atlas":"\ud800"}}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Target":{"object":"\ud800"}}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"Caption":{"object":"","component":"\ud800"}}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"OnClick":{"object":"","method":"\ud800"}}}]}}""", "does not read")]
    [InlineData("""{"root":{"components":[{"type":"Panel","fields":{"OnClick":{"object":"","component":"Panel","method":"Open","argument":"\ud800"}}}]}}""", "does not read")]
    public void OddFormatOrLoneSurrogate_RefusesTheTemplate_WithOneLine(string json, string reason)
    {
        Assert.Null(Template.Parse("Odd", json));

        // A refusal deep inside the fields must not be reported again by the outer levels.
        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.StartsWith("template 'Odd' refused: ", line.Text);
        Assert.Contains(reason, line.Text);
    }

    [Fact]
    public void NestingBeyondTheLimit_IsRefused()
    {
        // The JSON is well formed, with 70 openings matched by 70 closings around an empty object,
        // so only the depth can be at fault. Each level adds an object and an array, which makes
        // 142 nested JSON levels with the outermost and innermost objects.
        var json = "{\"root\":" + string.Concat(Enumerable.Repeat("{\"name\":\"n\",\"children\":[", 70)) + "{}" + string.Concat(Enumerable.Repeat("]}", 70)) + "}";

        Assert.Null(Template.Parse("Deep", json));
        Assert.True(log.Has("refused"));
    }

    /// <summary>
    /// Each row is one bad member and part of its log line. 1.5 has a fraction and 99999999999 is
    /// above 2147483647, so neither becomes an Int32. Enum values need a known name, so 7 is
    /// refused. Open without "argument" is looked up as a method taking nothing, which Panel does
    /// not have.
    /// </summary>
    [Theory]
    [InlineData("\"Count\": \"three\"", "expected a number")]
    [InlineData("\"Count\": 1.5", "does not fit a Int32")]
    [InlineData("\"Count\": 99999999999", "does not fit a Int32")]
    [InlineData("\"Speed\": true", "expected a number")]
    [InlineData("\"Flag\": 1", "expected true or false")]
    [InlineData("\"Mode\": \"Sleeping\"", "is not a Mode")]
    [InlineData("\"Mode\": 7", "is not a Mode")]
    [InlineData("\"Tint\": \"red\"", "is not a colour")]
    [InlineData("\"Tint\": [1, 0]", "expected an array of 3 or 4 numbers")]
    [InlineData("\"Offset\": [1, \"x\"]", "element 1 is not a finite number")]
    [InlineData("\"Target\": { \"object\": \"Nowhere\" }", "the template has no object at 'Nowhere'")]
    [InlineData("\"Caption\": { \"object\": \"\", \"component\": \"Unregistered\" }", "component type 'Unregistered' is not registered")]
    [InlineData("\"Caption\": { \"object\": \"\", \"component\": \"Panel\" }", "a Panel is not a Tag")]
    [InlineData("\"Labels\": [ { \"object\": \"\" }, 3 ]", "element 1:")]
    [InlineData("\"Calls\": [ ]", "no settable member 'Calls'")]
    [InlineData("\"TitleAtAwake\": \"x\"", "no settable member 'TitleAtAwake'")]
    [InlineData("\"Icon\": \"Popup/Button\"", "expected {\"sprite\": \"name\"}")]
    [InlineData("\"OnClick\": { \"object\": \"\", \"method\": \"Destroy\" }", "no public method Destroy")]
    [InlineData("\"OnClick\": { \"object\": \"\", \"method\": \"StartRoutine\" }", "no public method StartRoutine")]
    [InlineData("\"OnClick\": { \"object\": \"\", \"method\": \"Open\" }", "no public method Open taking nothing")]
    [InlineData("\"OnClick\": { \"object\": \"\", \"method\": \"SetSwitch\", \"argument\": \"yes\" }", "argument of SetSwitch")]
    [InlineData("\"Caption\": { \"object\": \"\" }", "object 'R' has no Tag")]
    public void BadValue_IsLoggedAndSkipped_TheRestIsSet(string member, string reason)
    {
        // "Title" follows the bad member, so it is set only if reading goes on after the error.
        var json = $$"""{ "root": { "name": "R", "components": [ { "type": "Panel", "fields": { {{member}}, "Title": "kept" } } ] } }""";

        var panel = Template.Parse("T", json)!.Instantiate()!.GetComponent<Panel>()!;

        Assert.Equal("kept", panel.Title);
        // These are the values Panel starts with. Labels stays at length 0, so a list with a bad
        // element is not taken over in part.
        Assert.Equal((0, 0f, false, Mode.Idle, Color.White, null, null, 0), (panel.Count, panel.Speed, panel.Flag, panel.Mode, panel.Tint, panel.Target, panel.Caption, panel.Labels.Length));
        Assert.Null(panel.OnClick);
        Assert.True(log.Has(reason), string.Join("\n", log.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void ExistingComponentOfTheSameType_IsTakenNotDoubled()
    {
        // The name given here must equal the "type" in the JSON below.
        ComponentRegistry.Register<SelfLabelling>("SelfLabelling");
        // SelfLabelling comes first on purpose: attaching it adds a Tag, so one is already there
        // when the template reaches its own.
        var json = """{ "root": { "name": "R", "components": [ { "type": "SelfLabelling" }, { "type": "Tag", "fields": { "Text": "set" } } ] } }""";

        var clone = Template.Parse("T", json)!.Instantiate()!;

        var labels = new List<Tag>();
        clone.GetComponents(labels);
        // One label with the text "set" shows that the fields went to the existing Tag. A doubled
        // one would give a second element.
        Assert.Equal(["set"], labels.Select(l => l.Text));
    }

    [Fact]
    public void Clone_OfALiveObject_RemapsInnerReferences_AndKeepsOuterOnes()
    {
        var outside = new SceneObject("Outside");
        var original = Template.Parse("Popup", PopupJson)!.Instantiate()!;
        var panel = original.GetComponent<Panel>()!;
        // Changes made after instantiation, so the copy must come from the live object and not
        // from the JSON.
        panel.Title = "changed";
        // One reference leaves the copied tree and one stays inside it, to show both rules in a
        // single array.
        panel.Items = [outside, original.Find("Body")!];
        // The delegate's target is the original panel, so copying it as it stands would call back
        // into the original.
        panel.OnClick = panel.Close;

        var copy = Template.Clone(original, outside, "Copy");

        var copied = copy.GetComponent<Panel>()!;
        Assert.Equal(("Copy", "changed", 3), (copy.Name, copied.Title, copied.Count));
        Assert.Same(outside, copy.Parent);
        Assert.Same(copy.Find("Body/Caption")!.GetComponent<Tag>(), copied.Caption);
        // The outer object is kept as it is, while Body is replaced by the Body of the copy.
        Assert.Equal([outside, copy.Find("Body")!], copied.Items);
        // The array itself must be new, or replacing an element in one panel would change the
        // other.
        Assert.NotSame(panel.Labels, copied.Labels);
        copied.OnClick!();
        Assert.Equal(["Close"], copied.Calls);
        // Nothing recorded here means that the delegate was rebound to the copy.
        Assert.Empty(panel.Calls);
        Assert.Equal("Caption text", copy.Find("Body/Caption")!.GetComponent<Tag>()!.Text);
    }

    /// <summary>Adds a label of its own when attached, as a component needing a transform does.</summary>
    public sealed class SelfLabelling : Component
    {
        /// <summary>
        /// Runs as the component is attached, before the template handles the next one in its list.
        /// </summary>
        protected internal override void OnAttached() => SceneObject.GetOrAddComponent<Tag>();
    }
}
