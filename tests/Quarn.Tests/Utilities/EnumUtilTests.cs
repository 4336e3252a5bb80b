/*
 * Pins down how EnumUtil lists, parses and joins enum values. Shuffled makes declaration order
 * differ from numeric order, while Small gives the parsing and joining tests plain values from 0
 * to 2.
 */
using Game;

namespace QuarnTests.Utilities;

public sealed class EnumUtilTests
{
    // declared out of numeric order, with a gap and a shared number, so declaration order is observable
    public enum Shuffled
    {
        Zero = 0,
        Ten = 10,
        Two = 2,
#pragma warning disable CA1069 // two names of one value, on purpose: every name is listed, and a value names its first
        AlsoTwo = 2,
#pragma warning restore CA1069
    }

    public enum Small
    {
        A = 0,
        B = 1,
        C = 2,
    }

    [Fact]
    public void ValuesAndNames_FollowDeclarationOrder()
    {
        // Enum.GetValues would sort by number and put Ten last, so this order has to come from the
        // declarations.
        Assert.Equal([Shuffled.Zero, Shuffled.Ten, Shuffled.Two, Shuffled.AlsoTwo], EnumUtil.GetEnumValues<Shuffled>());
        Assert.Equal(["Zero", "Ten", "Two", "AlsoTwo"], EnumUtil.GetEnumNames<Shuffled>());
        Assert.Equal(4, EnumUtil.GetEnumCount<Shuffled>());
    }

    /// <summary>
    /// Names must match in case and numbers must be declared whole values. Anything else, including
    /// null and a number too large for int, gives A instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("2", Small.C)]
    [InlineData("7", Small.A)]
    [InlineData("b", Small.A)]
    [InlineData("B", Small.B)]
    [InlineData("", Small.A)]
    [InlineData(null, Small.A)]
    [InlineData("1.0", Small.A)]
    [InlineData("99999999999", Small.A)]
    public void ToEnum_IsLenient(string? s, Small expected) => Assert.Equal(expected, EnumUtil.ToEnum<Small>(s));

    /// <summary>
    /// Two and AlsoTwo are equal as values, so the name is found by position: IndexOf stops at
    /// index 2, the first match.
    /// </summary>
    [Fact]
    public void ToEnum_ByNumberGivesTheFirstDeclaredValueOfThatNumber() =>
        Assert.Equal("Two", EnumUtil.GetEnumNames<Shuffled>()[Array.IndexOf(EnumUtil.GetEnumValues<Shuffled>(), EnumUtil.ToEnum<Shuffled>("2"))]);

    /// <summary>
    /// A single item gets no comma, and an empty list gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { Small.A, Small.C }, "A,C")]
    [InlineData(new[] { Small.B }, "B")]
    [InlineData(new Small[0], "")]
    public void GetElements_JoinsWithCommas(Small[] items, string expected) =>
        Assert.Equal(expected, EnumUtil.GetElements(items.ToList()));
}
