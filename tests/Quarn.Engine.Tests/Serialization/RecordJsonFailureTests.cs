/*
 * Checks what RecordJson does with text that is not JSON or does not fit the record. TryFromJson
 * returns false with a one-line reason and a record of defaults, while FromJson throws a
 * RecordJsonException carrying that same reason. Records are compared through their written JSON,
 * which takes in nested members as well.
 */
using QuarnEngine.Serialization;
using Xunit;
using static QuarnEngine.Tests.Serialization.Records;

namespace QuarnEngine.Tests.Serialization;

public class RecordJsonFailureTests
{
    /// <summary>
    /// The written form of an untouched record, used as the yardstick for what a failed read hands
    /// out.
    /// </summary>
    private static readonly string defaults = RecordJson.ToJson(new AllKinds());

    /// <summary>
    /// Some cases sit just past a limit: 2147483648 is int.MaxValue plus one, and "nan" differs
    /// only in case from the accepted "NaN".
    /// </summary>
    [Theory]
    // not JSON
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("""{"zInt":1""")]
    [InlineData("""{"zInt":1,}""")]
    [InlineData("""{zInt:1}""")]
    [InlineData("""{'zInt':1}""")]
    [InlineData("""{"zInt":1} // note""")]
    [InlineData("""{"zInt":1} {}""")]
    [InlineData("""{"cString":"unterminated}""")]
    [InlineData("""{"zInt":01}""")]
    [InlineData("""{"mFloat":NaN}""")]
    // JSON, but not of the record's shape
    [InlineData("null")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("[]")]
    [InlineData("""{"zInt":"5"}""")]
    [InlineData("""{"zInt":1.5}""")]
    [InlineData("""{"zInt":2147483648}""")]
    [InlineData("""{"zInt":null}""")]
    [InlineData("""{"zInt":true}""")]
    [InlineData("""{"aLong":1e30}""")]
    [InlineData("""{"yBool":1}""")]
    [InlineData("""{"yBool":"true"}""")]
    [InlineData("""{"cString":5}""")]
    [InlineData("""{"cString":{}}""")]
    [InlineData("""{"xColour":"Blue"}""")]
    [InlineData("""{"mFloat":"1.5"}""")]
    [InlineData("""{"mFloat":"nan"}""")]
    [InlineData("""{"dInts":{}}""")]
    [InlineData("""{"dInts":["1"]}""")]
    [InlineData("""{"wNames":"w"}""")]
    [InlineData("""{"eLeaf":[]}""")]
    [InlineData("""{"eLeaf":{"value":"x"}}""")]
    [InlineData("""{"vPoint":null}""")]
    [InlineData("""{"fLeaves":[1]}""")]
    public void TextThatIsNotTheRecord_FailsWithAReason(string? json)
    {
        var ok = RecordJson.TryFromJson<AllKinds>(json, out var record, out var error);

        Assert.False(ok);
        Assert.NotEqual("", error.Trim());
        Assert.DoesNotContain('\n', error);
        Assert.Equal(defaults, RecordJson.ToJson(record));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"zInt":"5"}""")]
    public void FromJson_ThrowsNamingTheTypeAndTheReason(string json)
    {
        // The Try form supplies the expected reason, so the test ties the two entry points
        // together without fixing the wording.
        RecordJson.TryFromJson<AllKinds>(json, out _, out var reason);

        var failure = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<AllKinds>(json));

        Assert.Contains(nameof(AllKinds), failure.Message);
        Assert.Contains(reason, failure.Message);
        Assert.Equal(reason, failure.Reason);
    }

    [Fact]
    public void WrongShape_NamesWhereInTheText()
    {
        RecordJson.TryFromJson<AllKinds>("""{"eLeaf":{"value":"x"}}""", out _, out var error);

        // The path leads from the root through the nested record to the member with the wrong
        // type.
        Assert.Contains("$.eLeaf.value", error);
    }

    [Fact]
    public void TooDeepText_Fails()
    {
        // The 200 opened objects are all closed again, so the text is well formed and only its
        // depth can make it fail.
        var deep = string.Concat(Enumerable.Repeat("""{"next":""", 200)) + "null" + new string('}', 200);

        Assert.False(RecordJson.TryFromJson<Node>(deep, out var record, out var error));
        Assert.NotNull(record);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void StructRecord_FailsToItsDefaults()
    {
        // A string given for an int fails, and a struct without initialisers falls back to zero.
        Assert.False(RecordJson.TryFromJson<Pair>("""{"left":"x"}""", out var record, out _));
        Assert.Equal(0, record.left);
    }
}
