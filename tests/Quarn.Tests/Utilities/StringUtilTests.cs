/*
 * Pins the text that StringUtil produces for placeholders, flags, dates, identifiers, money and
 * ordinals, mainly through tables of input and expected output. The money table feeds both the
 * overload that returns a string and the one that fills a caller's buffer, so a new row tests the
 * two together and they have to agree.
 */
using Game;

namespace QuarnTests.Utilities;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others in
/// the same collection.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class StringUtilTests
{
    [Theory]
    [InlineData("Get [value] coins", STag.Value, "50", "Get 50 coins")]
    [InlineData("[value] and [value]", STag.Value, "7", "7 and 7")]
    [InlineData("Hi [name], [value] left", STag.Name, "Ana", "Hi Ana, [value] left")]
    [InlineData("no placeholder", STag.Value, "1", "no placeholder")]
    public void Format_ReplacesEveryPlaceholderOfTheTag(string copy, STag tag, string val, string expected) =>
        Assert.Equal(expected, StringUtil.Format(copy, tag, val));

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBoolean_AcceptsTrueInAnyCaseAndOne(string? s, bool expected) =>
        Assert.Equal(expected, StringUtil.ToBoolean(s));

    /// <summary>
    /// Times are seconds since 1970, so 86400 is one day later. Values beyond the range of DateTime
    /// clamp to its ends: -62135596801 is one second before year 1 and still gives 01/01/0001. The
    /// flag adds the time of day.
    /// </summary>
    [Theory]
    [InlineData(0L, true, "01/01/1970 00:00:00")]
    [InlineData(86400L, false, "02/01/1970")]
    [InlineData(1445412480L, true, "21/10/2015 07:28:00")]
    [InlineData(1767225599L, true, "31/12/2025 23:59:59")]
    [InlineData(long.MaxValue, true, "31/12/9999 23:59:59")]
    [InlineData(long.MinValue, false, "01/01/0001")]
    [InlineData(-62_135_596_801L, true, "01/01/0001 00:00:00")]
    public void ToDateString_WritesDayMonthYearInUtc(long time, bool isLong, string expected) =>
        Assert.Equal(expected, StringUtil.ToDateString(time, isLong));

    /// <summary>
    /// Only the first letter of the text is lowered and the first of each later word raised; other
    /// letters keep their case, so HELLO WORLD becomes hELLOWORLD. A double space adds no empty
    /// word.
    /// </summary>
    [Theory]
    [InlineData("hello big world", "helloBigWorld")]
    [InlineData("HELLO WORLD", "hELLOWORLD")]
    [InlineData("one  two", "oneTwo")]
    [InlineData("single", "single")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void ToCamelCase_JoinsWordsWithCapitals(string? s, string? expected) =>
        Assert.Equal(expected, StringUtil.ToCamelCase(s));

    [Fact]
    public void ToCamelCaseString_UsesTheNameOfAnEnumerationValue() =>
        Assert.Equal("value", StringUtil.ToCamelCaseString(STag.Value));

    /// <summary>
    /// Accented letters are dropped, not reduced to their base letter: Café Ñandú loses é, Ñ and ú
    /// and leaves Cafand.
    /// </summary>
    [Theory]
    [InlineData("a b-c_d!9", "abcd9")]
    [InlineData("Café Ñandú", "Cafand")]
    [InlineData("ABCxyz019", "ABCxyz019")]
    [InlineData("", "")]
    public void FilterNonAlphanumeric_KeepsOnlyAsciiLettersAndDigits(string s, string expected) =>
        Assert.Equal(expected, StringUtil.FilterNonAlphanumeric(s));

    /// <summary>
    /// Amounts that round below a million are grouped with commas, under either flag value. Larger
    /// ones are divided by a power of 1000 and shown with two decimals, or none when both are zero.
    /// After M, B, T and Q the suffix is a repeated letter that moves on every three powers of ten:
    /// AA is 1e18, ZZ is 1e93 (18 + 25 * 3), AAA is 1e96. A negative that rounds to zero loses its
    /// sign.
    /// </summary>
    public static TheoryData<double, bool, string> Money => new()
    {
        { 999_999, true, "999,999" },
        { 999_999, false, "999,999" },
        { 1_000_000, true, "1M" },
        { 1_500_000, true, "1.50M" },
        { 1_005_000, true, "1M" },
        { -2_500_000_000, true, "-2.50B" },
        { 123_456_000_000_000, false, "123.46T" },
        { 7e15, true, "7Q" },
        { 1e18, true, "1AA" },
        { 1e21, true, "1BB" },
        { 1e93, true, "1ZZ" },
        { 1e96, true, "1AAA" },
        { 1e174, true, "1AAAA" },
        { 0.4, true, "0" },
        { 0, true, "0" },
        { double.NaN, true, "." },
        { double.PositiveInfinity, true, "~" },
        { double.NegativeInfinity, false, "~" },
        // rounding that reaches the next thousand carries to the next suffix
        { 999_999_999, true, "1B" },
        { 999_995_000, true, "1B" },
        { 999_999_999_999, false, "1T" },
        { -999_999_999, true, "-1B" },
        { -999_995_000, false, "-1B" },
        { 999_999.5, true, "1M" },
        { 999_994_999, true, "999.99M" },
        { -0.4, true, "0" },
        { -1e-300, false, "0" },
    };

    [Theory]
    [MemberData(nameof(Money))]
    public void FormatMoney_GroupsSmallAmountsAndSuffixesLargeOnes(double num, bool separators, string expected) =>
        Assert.Equal(expected, StringUtil.FormatMoney(num, separators));

    [Theory]
    [MemberData(nameof(Money))]
    public void FormatMoney_IntoABuffer_WritesTheSameTextWithoutAllocating(double num, bool separators, string expected)
    {
        var buffer = new char[StringUtil.MoneyChars];
        // The first call may allocate once for compilation or static setup, so it has to come
        // before the measurement.
        StringUtil.FormatMoney(num, separators, buffer); // warm

        // The counter covers this thread only, so allocations by tests on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = StringUtil.FormatMoney(num, separators, buffer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The returned length marks the end of the text; the rest of the buffer is not part of it.
        Assert.Equal(expected, new string(buffer, 0, length));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FormatMoney_LargestDoubleEndsInFiveLetters()
    {
        var text = StringUtil.FormatMoney(double.MaxValue, false);
        // Five letters start at 1e252, and double.MaxValue is about 1.8e308. Its thousands step is
        // 1e306, which is (306 - 252) / 3 = 18 letters after A, hence S.
        Assert.EndsWith("SSSSS", text);
        // The character before the five letters must not be a letter, which rules out a longer
        // suffix.
        Assert.False(char.IsLetter(text[^6]));
    }

    /// <summary>
    /// 11, 12 and 13 take th despite their last digit, while 21 and 22 follow it.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(111, "111st")]
    [InlineData(0, "0th")]
    [InlineData(-1, "-1th")]
    public void GetNumberSuffix_AddsTheOrdinal(int number, string expected) =>
        Assert.Equal(expected, StringUtil.GetNumberSuffix(number));
}
