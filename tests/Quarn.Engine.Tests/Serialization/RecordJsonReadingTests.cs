/*
 * Checks how RecordJson reads text into records. Most of it is a table of named cases: Via reads a
 * text as a given record type and writes the record back, and the theory compares the result with
 * the expected text. Members that the written form leaves out cannot be seen that way, so separate
 * tests look at them on the object itself.
 */
using QuarnEngine.Serialization;
using Xunit;
using static QuarnEngine.Tests.Serialization.Records;

namespace QuarnEngine.Tests.Serialization;

/// <summary>
/// The table separates an absent member from a null one. For Defaults, a text without leaf keeps
/// the constructor's leaf with value 5, while "leaf":null gives a fresh Leaf with value 9. Null
/// text becomes an empty string and a null array an empty one, but a null Node stays null. Numbers
/// come back in their shortest form, so 1e2 is written as 100.
/// </summary>
public class RecordJsonReadingTests
{
    // Each case reads a text as a record and writes the record back: what comes out shows what was read.
    private static readonly Dictionary<string, (Func<string, string> ReadAndWrite, string In, string Out)> cases = new()
    {
        ["every kind"] = (Via<AllKinds>(),
            """{"zInt":-5,"aLong":9007199254740993,"mFloat":1.5,"bDouble":-2.75,"yBool":false,"cString":"x","xColour":1,"dInts":[3],"wNames":["a","b"],"eLeaf":{"value":1,"label":"l"},"vPoint":{"x":-1,"y":-2},"fLeaves":[{"value":2,"label":"m"},{"value":3,"label":"n"}]}""",
            """{"zInt":-5,"aLong":9007199254740993,"mFloat":1.5,"bDouble":-2.75,"yBool":false,"cString":"x","xColour":1,"dInts":[3],"wNames":["a","b"],"eLeaf":{"value":1,"label":"l"},"vPoint":{"x":-1,"y":-2},"fLeaves":[{"value":2,"label":"m"},{"value":3,"label":"n"}]}"""),
        ["members in any order"] = (Via<Leaf>(),
            """{"label":"first","value":2}""",
            """{"value":2,"label":"first"}"""),
        ["absent members keep the constructor's defaults"] = (Via<Defaults>(),
            """{}""",
            """{"number":7,"text":"kept","leaf":{"value":5,"label":"leaf"},"ints":[1]}"""),
        ["absent members of a nested record keep its defaults"] = (Via<AllKinds>(),
            """{"eLeaf":{"label":"only"},"vPoint":{"y":8}}""",
            """{"zInt":1,"aLong":2,"mFloat":0.5,"bDouble":0.25,"yBool":true,"cString":"c","xColour":7,"dInts":[1,2],"wNames":["w"],"eLeaf":{"value":9,"label":"only"},"vPoint":{"x":0,"y":8},"fLeaves":[{"value":9,"label":"leaf"}]}"""),
        ["unknown members ignored, whatever they hold"] = (Via<Leaf>(),
            """{"extra":{"deep":[1,{"a":null}],"s":"x"},"value":3,"more":[[]],"flag":true}""",
            """{"value":3,"label":"leaf"}"""),
        ["names match exactly, case counts"] = (Via<Leaf>(),
            """{"Value":3,"LABEL":"x"}""",
            """{"value":9,"label":"leaf"}"""),
        ["null text, array, list and nested record"] = (Via<Defaults>(),
            """{"text":null,"ints":null,"leaf":null}""",
            """{"number":7,"text":"","leaf":{"value":9,"label":"leaf"},"ints":[]}"""),
        ["null elements"] = (Via<NullElements>(),
            """{"texts":[null,"b"],"leaves":[null],"list":[null,{"value":1}]}""",
            """{"texts":["","b"],"leaves":[{"value":9,"label":"leaf"}],"list":[{"value":9,"label":"leaf"},{"value":1,"label":"leaf"}]}"""),
        ["private fields and properties are not set from the text"] = (Via<Hidden>(),
            """{"secret":99,"inside":99,"guarded":99,"Property":99,"fixedValue":99,"transient":99,"shown":5}""",
            """{"shown":5}"""),
        ["base class fields"] = (Via<Derived>(),
            """{"derivedA":40,"baseB":10}""",
            """{"baseB":10,"baseA":2,"derivedB":3,"derivedA":40}"""),
        ["a recursive record"] = (Via<Node>(),
            """{"value":1,"next":{"value":2,"next":null}}""",
            """{"value":1,"next":{"value":2,"next":null}}"""),
        ["extreme integers and an undeclared enum value"] = (Via<Wide>(),
            """{"minInt":-2147483648,"maxInt":2147483647,"minLong":-9223372036854775808,"maxLong":9223372036854775807,"undeclared":99}""",
            """{"minInt":-2147483648,"maxInt":2147483647,"minLong":-9223372036854775808,"maxLong":9223372036854775807,"undeclared":99}"""),
        ["numbers written with exponents"] = (Via<Floats>(),
            """{"single":1e2,"dbl":-2.5E-3,"singles":[1E+1],"doubles":[0.0]}""",
            """{"single":100,"dbl":-0.0025,"singles":[10],"doubles":[0]}"""),
        ["NaN and infinities from their strings"] = (Via<Floats>(),
            """{"single":"NaN","dbl":"-Infinity","singles":["Infinity"],"doubles":["NaN"]}""",
            """{"single":"NaN","dbl":"-Infinity","singles":["Infinity"],"doubles":["NaN"]}"""),
        ["escaped text"] = (Via<Texts>(),
            """{"plain":"\u00e9\u2013","escaped":"a\"b\\c\/d"}""",
            """{"plain":"é–","escaped":"a\"b\\c/d","markup":"<b>&'</b>"}"""),
        ["a struct record"] = (Via<Pair>(),
            """{"right":"r","leaf":{"value":1}}""",
            """{"left":0,"right":"r","leaf":{"value":1,"label":"leaf"}}"""),
        ["a generic wrapper of records"] = (Via<Wrapper<Leaf>>(),
            """{"array":[{"value":1},{"label":"b"}]}""",
            """{"array":[{"value":1,"label":"leaf"},{"value":9,"label":"b"}]}"""),
        ["the player record from an older save"] = (Via<UserData>(),
            """{"lastVersion":"1.0","progress":{"currentGems":12,"buff":{"adMultiplierTimer":{"start":100,"duration":120,"remaining":60,"accelerated":5}}},"oldField":1}""",
            """{"updateUser":false,"lastVersion":"1.0","adsRemoved":false,"referralData":{"userId":"","referralIds":"","links":[]},"progress":{"feature":{},"setting":{"muteAudio":false},"buff":{"offlineEarningDurationCap":0,"isAdMultiplierActive":false,"adMultiplierTimer":{"start":100,"duration":120,"remaining":60}},"lifetimeEarning":0,"currentMoney":0,"currentGems":12,"totalSpendGems":0,"gemsFromIAP":0,"gemsFromInitial":0,"moneyPerSec":0,"saveTime":0,"bufferTime":0},"testVal":0}"""),
    };

    /// <summary>
    /// Hands over only the names, as plain strings that the test runner can show and run one by
    /// one, and the test looks the rest up. A new table entry becomes a test without further
    /// changes.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsTheRecordForm(string @case)
    {
        // The name leads back to the table entry. The @ is needed because case is a C# keyword.
        var (readAndWrite, text, expected) = cases[@case];

        // The comparison is exact, so it also fixes member order: a text that gives label before
        // value is written back with value first.
        Assert.Equal(expected, readAndWrite(text));
    }

    [Fact]
    public void RecordWrittenAndReadBack_IsWrittenTheSame()
    {
        // Mixes changed members with untouched ones, and includes a quote that needs escaping, an
        // empty string, and a leaf left at its defaults.
        var record = new AllKinds { zInt = 42, cString = "é\"", wNames = ["x", ""], fLeaves = [new() { value = -1 }, new()] };
        var json = RecordJson.ToJson(record);

        var back = RecordJson.FromJson<AllKinds>(json);

        // Equal text stands for equal records here, as the record classes define no equality of
        // their own.
        Assert.Equal(json, RecordJson.ToJson(back));
    }

    [Fact]
    public void PrivateFieldsAndProperties_KeepTheirValues()
    {
        var record = RecordJson.FromJson<Hidden>("""{"secret":99,"Property":99,"fixedValue":99,"shown":5}""");

        // The text offers 99 for all of them. Only shown takes its value from the text; 2, 5 and 8
        // are those set when the object was made.
        Assert.Equal((5, 2, 5, 8), (record.shown, record.Secret, record.Property, record.fixedValue));
    }

    [Fact]
    public void PrivateStateOfANestedTimer_StartsFresh()
    {
        // progress and buff are null in a new UserData and have to be supplied, while the timer is
        // made by BuffProgress itself.
        var saved = new UserData { progress = new() { buff = new() } };
        saved.progress.buff.adMultiplierTimer.start = 100;
        // Skip and Freeze change private fields only, so nothing of them reaches the JSON.
        saved.progress.buff.adMultiplierTimer.Skip(30);
        saved.progress.buff.adMultiplierTimer.Freeze();

        var timer = RecordJson.FromJson<UserData>(RecordJson.ToJson(saved)).progress.buff.adMultiplierTimer;

        // The public start comes back as 100, while the frozen flag is false again. The L suffix
        // matches the field's type, long.
        Assert.Equal((100L, false), (timer.start, timer.IsFrozen));
    }

    /// <summary>
    /// Hides the record type inside the returned function, so that cases for different types fit in
    /// one table. The assertions run when the case is executed, not when the table is built.
    /// </summary>
    private static Func<string, string> Via<T>() => json =>
    {
        Assert.True(RecordJson.TryFromJson<T>(json, out var record, out var error), error);
        // Success is reported with an empty string, not with null.
        Assert.Equal("", error);
        return RecordJson.ToJson(record);
    };
}
