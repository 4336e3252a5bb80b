/*
 * Checks JSON reading and writing in JsonHelper and StringUtil, mostly by comparing exact text, so
 * spacing and member order count as part of the result. Arrays and lists are read and written
 * back, malformed input must throw, and empty input must give the empty string rather than empty
 * brackets or braces.
 */
using Game;

namespace QuarnTests.Utilities;

public sealed class JsonHelperTests
{
    public class Item
    {
        public string id = "";
        public int count;
    }

    [Fact]
    public void IntegerArray_RoundTripsToTheSameText()
    {
        var values = JsonHelper.FromJSON<int>("[1,2,3]");
        Assert.Equal([1, 2, 3], values);
        Assert.Equal("[1,2,3]", JsonHelper.ToJSON(values));
    }

    [Fact]
    public void RecordArray_RoundTripsThroughTheWrapper()
    {
        // The second id is b} so that a closing brace inside a string must not be taken for the
        // end of the record.
        const string json = """[{"id":"a","count":1},{"id":"b}","count":2}]""";
        var items = JsonHelper.FromJSONList<Item>(json);
        Assert.Equal(["a", "b}"], items.Select(i => i.id));
        Assert.Equal(json, JsonHelper.ToJSON(items));
    }

    [Fact]
    public void EmptyOrMissingArray_GivesTheEmptyText()
    {
        Assert.Equal("", JsonHelper.ToJSON(Array.Empty<int>()));
        // The cast gives the compiler an element type, which a bare null could not.
        Assert.Equal("", JsonHelper.ToJSON((int[]?)null));
        Assert.Equal("", JsonHelper.ToJSON(new List<Item>()));
        Assert.Empty(JsonHelper.FromJSON<int>("[]"));
    }

    /// <summary>
    /// Some cases hold a well-formed array with more text around it. Put unchecked after an
    /// "array": key, [1],"array":[2] would still form a valid object, so it must be refused before
    /// that.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,")]
    [InlineData("[\"x\"]")]
    [InlineData("[1],\"array\":[2]")]
    [InlineData("[1]} , {\"array\":[2]")]
    [InlineData("[1] [2]")]
    [InlineData("\"array\":[2]")]
    public void TextThatIsNoArrayOfTheType_IsRefused(string json) =>
        Assert.Throws<FormatException>(() => JsonHelper.FromJSON<int>(json));

    [Fact]
    public void ToJSONObject_WritesFlatStringMembersInOrder()
    {
        Assert.Equal("""{"k":"v"}""", JsonHelper.ToJSONObject(new Dictionary<string, string> { ["k"] = "v" }));
        Assert.Equal("""{"a":"1","b":"2"}""", JsonHelper.ToJSONObject(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }));
        Assert.Equal("", JsonHelper.ToJSONObject(new Dictionary<string, string>()));
        Assert.Equal("", JsonHelper.ToJSONObject(null));
    }

    [Fact]
    public void ToJSONObject_EscapesWhatWouldBreakTheObject()
    {
        // Quotes, a backslash and a newline need escaping. The result is read by a separate
        // parser, so any valid escape form passes.
        var text = JsonHelper.ToJSONObject(new Dictionary<string, string> { ["say \"hi\""] = "back\\slash\nline" });
        using var parsed = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal("back\\slash\nline", parsed.RootElement.GetProperty("say \"hi\"").GetString());
    }

    [Fact]
    public void ToJSONInspector_IsAlwaysEmpty() => Assert.Equal("", JsonHelper.ToJSONInspector(new Item()));

    [Fact]
    public void StringUtilToJSON_WritesTheRecordOrNothing()
    {
        Assert.Equal("""{"id":"x","count":2}""", StringUtil.ToJSON(new Item { id = "x", count = 2 }));
        Assert.Equal("", StringUtil.ToJSON<Item>(null));
    }
}
