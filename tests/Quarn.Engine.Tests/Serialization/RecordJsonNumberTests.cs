/*
 * Checks that floats and doubles survive being written as JSON and read back without losing a bit.
 * Each value travels both as a plain field and inside an array or list through RoundTrip, and the
 * results are compared as raw bits, because == treats 0 and -0 as equal and NaN as unequal to
 * itself.
 */
using QuarnEngine.Serialization;
using Xunit;
using static QuarnEngine.Tests.Serialization.Records;

namespace QuarnEngine.Tests.Serialization;

public class RecordJsonNumberTests
{
    /// <summary>
    /// The cases cover the edges of the type. 16777217 is 2^24 + 1, which a float cannot hold, so
    /// the literal is already 16777216 before it is written.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Float_RoundTripsBitForBit(float value)
    {
        var back = RoundTrip(new Floats { single = value, singles = [value] });

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.single));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.singles[0]));
    }

    /// <summary>
    /// As for floats, 9007199254740993 is 2^53 + 1 and is rounded to 9007199254740992 by the
    /// compiler, before the test starts.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(1.0 / 3)]
    [InlineData(double.Epsilon)]
    [InlineData(double.MaxValue)]
    [InlineData(double.MinValue)]
    [InlineData(9007199254740993.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Double_RoundTripsBitForBit(double value)
    {
        var back = RoundTrip(new Floats { dbl = value, doubles = [value] });

        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.dbl));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.doubles[0]));
    }

    [Fact]
    public void NegativeZero_KeepsItsSign()
    {
        var back = RoundTrip(new Floats { single = -0f, dbl = -0.0 });

        // Comparing with 0 alone would also accept a positive zero, so the sign is checked
        // separately.
        Assert.True(float.IsNegative(back.single) && back.single == 0);
        Assert.True(double.IsNegative(back.dbl) && back.dbl == 0);
    }

    [Fact]
    public void RandomFloatsAndDoubles_RoundTripBitForBit()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(1234);
        var singles = new float[2000];
        var doubles = new List<double>();
        for (var i = 0; i < singles.Length; i++)
        {
            // Next returns a non-negative int and so never sets the top bit. XOR with a second
            // number shifted left by one fills it, which brings in negative values; NextInt64
            // below needs the same step.
            singles[i] = NotNaN(BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next() << 1)));
            doubles.Add(NotNaN(BitConverter.Int64BitsToDouble(random.NextInt64() ^ (random.NextInt64() << 1))));
        }

        var back = RoundTrip(new Floats { singles = singles, doubles = doubles });

        Assert.Equal(singles.Select(BitConverter.SingleToInt32Bits), back.singles.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(doubles.Select(BitConverter.DoubleToInt64Bits), back.doubles.Select(BitConverter.DoubleToInt64Bits));
    }

    // NaN payloads are not kept: every NaN is written "NaN" and read back as the one standard NaN.
    private static float NotNaN(float value) => float.IsNaN(value) ? 1f : value;

    private static double NotNaN(double value) => double.IsNaN(value) ? 1.0 : value;

    /// <summary>
    /// Goes through FromJson, which throws on failure, so a value that cannot be read back ends the
    /// test with the reason.
    /// </summary>
    private static Floats RoundTrip(Floats record) => RecordJson.FromJson<Floats>(RecordJson.ToJson(record));
}
