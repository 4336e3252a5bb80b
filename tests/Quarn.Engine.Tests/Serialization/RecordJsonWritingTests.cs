/*
 * Checks the text RecordJson writes for a record, down to member order and number format. A table
 * pairs factories with the expected JSON, and three theories run over it: the exact text,
 * agreement of the generic and typed overloads, and the pretty form. The remaining tests cover
 * what the table does not: a derived record passed as its base, null records, cycles and a
 * mismatched type.
 */
using System.Text.Json;
using QuarnEngine.Serialization;
using Xunit;
using static QuarnEngine.Tests.Serialization.Records;

namespace QuarnEngine.Tests.Serialization;

public class RecordJsonWritingTests
{
    /// <summary>
    /// The default encoder would write é, &lt; and &amp; as escapes, whereas the expected texts
    /// hold them as they are.
    /// </summary>
    private static readonly JsonSerializerOptions relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Holds factories instead of instances, so each test gets a fresh record. Missing text is
    /// written as "", missing arrays and lists as [], and a missing nested record as one of
    /// defaults, except in the recursive Node, where it is null. Floats use the shortest digits for
    /// their own type: a third is 0.33333334 as a float and 0.3333333333333333 as a double.
    /// </summary>
    private static readonly Dictionary<string, (Func<object> Record, string Json)> cases = new()
    {
        ["every kind, in declaration order"] = (() => new AllKinds(),
            """{"zInt":1,"aLong":2,"mFloat":0.5,"bDouble":0.25,"yBool":true,"cString":"c","xColour":7,"dInts":[1,2],"wNames":["w"],"eLeaf":{"value":9,"label":"leaf"},"vPoint":{"x":3,"y":4},"fLeaves":[{"value":9,"label":"leaf"}]}"""),
        ["missing text, array, list and nested records"] = (() => new Missing(),
            """{"text":"","ints":[],"list":[],"leaf":{"value":9,"label":"leaf"},"leaves":[]}"""),
        ["missing elements of arrays and lists"] = (() => new NullElements(),
            """{"texts":["a",""],"leaves":[{"value":9,"label":"leaf"}],"list":[{"value":9,"label":"leaf"}]}"""),
        ["only public instance fields that can be read back"] = (() => new Hidden(),
            """{"shown":1}"""),
        ["base class fields first"] = (() => new Derived(),
            """{"baseB":1,"baseA":2,"derivedB":3,"derivedA":4}"""),
        ["a missing record of a recursive type is null"] = (() => new Node { value = 1 },
            """{"value":1,"next":null}"""),
        ["a recursive record that is present"] = (() => new Node { value = 1, next = new Node { value = 2 } },
            """{"value":1,"next":{"value":2,"next":null}}"""),
        ["extreme integers and an undeclared enum value"] = (() => new Wide(),
            """{"minInt":-2147483648,"maxInt":2147483647,"minLong":-9223372036854775808,"maxLong":9223372036854775807,"undeclared":42}"""),
        ["floats in their shortest exact form"] = (() => new Floats { single = 0.1f, dbl = 0.1, singles = [1f / 3, 1e-45f], doubles = [1.0 / 3, 5e-324] },
            """{"single":0.1,"dbl":0.1,"singles":[0.33333334,1E-45],"doubles":[0.3333333333333333,5E-324]}"""),
        ["NaN and infinities as strings"] = (() => new Floats { single = float.NaN, dbl = double.NegativeInfinity, singles = [float.PositiveInfinity], doubles = [double.NaN] },
            """{"single":"NaN","dbl":"-Infinity","singles":["Infinity"],"doubles":["NaN"]}"""),
        ["text unescaped except what JSON needs"] = (() => new Texts(),
            """{"plain":"Rp 1.000 – hadiah é","escaped":"quote \" backslash \\ newline \n tab \t","markup":"<b>&'</b>"}"""),
        ["a struct record with missing members"] = (() => new Pair { left = 1 },
            """{"left":1,"right":"","leaf":{"value":9,"label":"leaf"}}"""),
        ["a generic wrapper of an array"] = (() => new Wrapper<int> { array = [1, 2, 3] },
            """{"array":[1,2,3]}"""),
        ["a generic wrapper of a missing array"] = (() => new Wrapper<Leaf>(),
            """{"array":[]}"""),
        ["the player record, all missing"] = (() => new UserData(),
            """{"updateUser":false,"lastVersion":"","adsRemoved":false,"referralData":{"userId":"","referralIds":"","links":[]},"progress":{"feature":{},"setting":{"muteAudio":false},"buff":{"offlineEarningDurationCap":0,"isAdMultiplierActive":false,"adMultiplierTimer":{"start":0,"duration":0,"remaining":0}},"lifetimeEarning":0,"currentMoney":0,"currentGems":0,"totalSpendGems":0,"gemsFromIAP":0,"gemsFromInitial":0,"moneyPerSec":0,"saveTime":0,"bufferTime":0},"testVal":0}"""),
    };

    /// <summary>
    /// Shared by the three theories below, so one new table entry is tested in all three ways.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void WritesTheRecordForm(string @case)
    {
        var (record, json) = cases[@case];
        var value = record();

        // The variable is typed as object, so the runtime type is passed along to say which record
        // is meant.
        Assert.Equal(json, RecordJson.ToJson(value, value.GetType()));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GenericAndTypedOverloadsAgree(string @case)
    {
        var value = cases[@case].Record();

        // In the second call T is inferred as object. The texts can only agree if the writer goes
        // by the runtime type of the value and not by T.
        Assert.Equal(RecordJson.ToJson(value, value.GetType()), RecordJson.ToJson(value));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void PrettyTextHoldsTheSameRecord(string @case)
    {
        var (record, json) = cases[@case];
        var value = record();

        var pretty = RecordJson.ToJson(value, value.GetType(), pretty: true);

        // Line breaks inside text values are written as escapes, so a real one can only come from
        // the layout.
        Assert.Contains('\n', pretty);
        // Parsing the pretty text and writing it compactly removes the layout alone. What is left
        // must match the compact text, with the same members in the same order.
        Assert.Equal(json, JsonSerializer.Serialize(JsonDocument.Parse(pretty).RootElement,
            relaxed));
    }

    [Fact]
    public void DerivedRecordPassedAsItsBase_IsWrittenWithAllItsFields()
    {
        // Declared as Base so that T is Base, while the object carries the two further fields.
        Base record = new Derived();

        Assert.Equal("""{"baseB":1,"baseA":2,"derivedB":3,"derivedA":4}""", RecordJson.ToJson(record));
    }

    [Fact]
    public void NullRecord_IsWrittenAsRecordOfDefaults()
    {
        // With no object to ask, the type comes from T here and from the typeof argument in the
        // next call.
        Assert.Equal("""{"value":9,"label":"leaf"}""", RecordJson.ToJson<Leaf>(null!));
        Assert.Equal("""{"value":9,"label":"leaf"}""", RecordJson.ToJson(null, typeof(Leaf)));
    }

    [Fact]
    public void WritingDoesNotChangeTheRecord()
    {
        var record = new Missing();

        RecordJson.ToJson(record);

        // The writer puts "", [] and a default leaf into the text for these members, but must not
        // store such replacements in the caller's object.
        Assert.Null(record.text);
        Assert.Null(record.ints);
        Assert.Null(record.leaf);
    }

    [Fact]
    public void ObjectCycle_FailsWithTheTypeNamed()
    {
        var node = new Node();
        // The node is its own next, so following the references would never end; the writer has to
        // give up with an exception that names the type.
        node.next = node;

        var failure = Assert.Throws<RecordJsonException>(() => RecordJson.ToJson(node));

        Assert.Contains(nameof(Node), failure.Message);
        Assert.Equal(typeof(Node), failure.RecordType);
    }

    [Fact]
    public void RecordOfAnotherType_IsRejected()
    {
        // A Leaf is not a Node, so the call is refused, and the message names the type that was
        // actually passed.
        var failure = Assert.Throws<ArgumentException>(() => RecordJson.ToJson(new Leaf(), typeof(Node)));

        Assert.Contains(nameof(Leaf), failure.Message);
    }
}
