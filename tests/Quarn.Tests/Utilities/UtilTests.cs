/*
 * Covers the general helpers of Util: chance, forgiving access to collections, array building,
 * optional callbacks and enum parsing. Most cases sit at the edges, where missing or out-of-range
 * input gives a default or an empty result instead of an exception. Enum parsing is the exception
 * to that leniency, since text it cannot accept must throw.
 */
using System.Globalization;
using QuarnFramework.Utilities;

namespace QuarnTests.Utilities;

public sealed class UtilTests
{
    public enum Kind
    {
        None = 0,
        First = 1,
        Second = 2,
    }

    [Fact]
    public void Roll_ZeroNeverAndHundredAlways()
    {
        // One roll could pass by luck, so both limits are tried many times.
        for (int i = 0; i < 500; i++)
        {
            Assert.False(Util.Roll(0));
            Assert.True(Util.Roll(100));
        }
    }

    [Fact]
    public void Random_StaysInsideTheHalfOpenRange()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = Util.Random(3, 6);
            Assert.InRange(n, 3, 5);
            seen.Add(n);
        }
        // The set shows that all three values turn up, not just that none falls outside. With 2000
        // draws a miss is practically impossible for an even generator.
        Assert.Equal([3, 4, 5], seen.Order());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, Util.Random(4, 4));
    }

    [Fact]
    public void PickRandom_OfEmptyOrMissingGivesDefault()
    {
        Assert.Null(Util.PickRandom(Array.Empty<string>()));
        Assert.Null(Util.PickRandom<string>(null));
        Assert.Equal("only", Util.PickRandom(["only"]));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, null)]
    public void SafeGet_OutsideTheArrayGivesDefault(int index, string? expected) =>
        Assert.Equal(expected, Util.SafeGet(["a", "b"], index));

    [Fact]
    public void SafeGet_OfMissingKeyOrDictionaryGivesDefault()
    {
        var map = new Dictionary<string, int> { ["x"] = 5 };
        Assert.Equal(5, Util.SafeGet(map, "x"));
        // A missing key gives the default of int, so the result alone cannot tell it from a stored
        // 0.
        Assert.Equal(0, Util.SafeGet(map, "y"));
        Assert.Equal(0, Util.SafeGet<string, int>(null, "x"));
    }

    [Fact]
    public void SafeSet_ReplacesOrAdds()
    {
        var map = new Dictionary<string, int> { ["x"] = 5 };
        Util.SafeSet(map, "x", 6);
        Util.SafeSet(map, "y", 1);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 6, ["y"] = 1 }, map);
    }

    [Fact]
    public void SafeAdd_SkipsAnEqualElement()
    {
        var list = new List<string> { "a" };
        // Builds a separate string with the same content, so the duplicate has to be found by
        // equality and not by reference.
        Util.SafeAdd(list, new string(['a']));
        Util.SafeAdd(list, "b");
        Assert.Equal(["a", "b"], list);
    }

    /// <summary>
    /// A start at or past the end gives an empty array, and a range may cross zero: -2 to 1 gives
    /// -2, -1, 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    [InlineData(5, 3, new int[0])]
    [InlineData(4, 4, new int[0])]
    [InlineData(-2, 1, new[] { -2, -1, 0 })]
    public void CreateIntArray_RunsUpToTheExclusiveEnd(int start, int end, int[] expected) =>
        Assert.Equal(expected, Util.CreateIntArray(start, end));

    /// <summary>
    /// A negative count is treated as zero.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void CreateArray_RepeatsTheValue(int count, int length)
    {
        var arr = Util.CreateArray("v", count);
        Assert.Equal(length, arr.Length);
        Assert.All(arr, v => Assert.Equal("v", v));
    }

    [Fact]
    public void ToArray_MapsInOrder() => Assert.Equal(["1", "2"], Util.ToArray([1, 2], n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The first dictionary is changed in place and returned. For k, present in both, its own value
    /// a stays; only the missing n is copied over.
    /// </summary>
    [Fact]
    public void AddDictionary_NeverOverwritesAndReturnsTheFirst()
    {
        var a = new Dictionary<string, string> { ["k"] = "a" };
        var b = new Dictionary<string, string> { ["k"] = "b", ["n"] = "b" };
        var result = Util.AddDictionary(a, b);
        Assert.Same(a, result);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "a", ["n"] = "b" }, a);
    }

    [Fact]
    public void SafeInvoke_CallsPresentCallbacksOnly()
    {
        var calls = new List<string>();
        Util.SafeInvoke(null);
        Util.SafeInvoke(() => calls.Add("0"));
        // The type argument is spelled out because null gives the compiler nothing to infer it
        // from.
        Util.SafeInvoke<int>(null, 1);
        Util.SafeInvoke(n => calls.Add($"1:{n}"), 1);
        Util.SafeInvoke((a, b) => calls.Add($"2:{a}{b}"), 1, 2);
        Util.SafeInvoke((a, b, c) => calls.Add($"3:{a}{b}{c}"), 1, 2, 3);
        // Null callbacks leave no entry, and each entry shows its arguments in order, so 2:12
        // means a was 1 and b was 2.
        Assert.Equal(["0", "1:1", "2:12", "3:123"], calls);
        Assert.Equal(7, Util.SafeInvoke(() => 7));
        Assert.Null(Util.SafeInvoke<string>(null));
    }

    /// <summary>
    /// A number need not be declared, so 42 and -3 become values without a name. Empty and null
    /// give the zero value.
    /// </summary>
    [Theory]
    [InlineData("Second", Kind.Second)]
    [InlineData("1", Kind.First)]
    [InlineData("42", (Kind)42)]
    [InlineData("-3", (Kind)(-3))]
    [InlineData("", Kind.None)]
    [InlineData(null, Kind.None)]
    public void ToEnum_AcceptsNamesAndAnyNumber(string? s, Kind expected) => Assert.Equal(expected, Util.ToEnum<Kind>(s));

    /// <summary>
    /// Names are case-sensitive and only one is allowed, although Enum.Parse itself would accept
    /// the list First,Second. 99999999999 does not fit the enum's int. Assert.Throws wants exactly
    /// ArgumentException, so an OverflowException or a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("second")]
    [InlineData("Third")]
    [InlineData("1.5")]
    [InlineData("First,Second")]
    [InlineData("99999999999")]
    public void ToEnum_RejectsAnythingElse(string s) => Assert.Throws<ArgumentException>(() => Util.ToEnum<Kind>(s));

    [Fact]
    public void EnumHelpers_ListDeclaredValues()
    {
        Assert.Equal([Kind.None, Kind.First, Kind.Second], Util.GetEnumValues<Kind>());
        Assert.Equal(3, Util.GetEnumCount<Kind>());
        // The pick is random, so only its membership among the declared values can be checked.
        Assert.Contains(Util.GetRandomEnum<Kind>(), Util.GetEnumValues<Kind>());
    }
}
