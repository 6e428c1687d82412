/*
 * Pins down how DecimalComponent converts floats to decimals, rounds them to hundredths and
 * converts them back. Decimal results are compared as text, because decimal equality ignores scale
 * and would let 2 pass for 2.00. The invariant culture keeps the point the same on every machine.
 */
using System.Globalization;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

public class DecimalComponentTests
{
    /// <summary>
    /// Ties at the eighth digit go to the even neighbour: 1234567.5 and 1234568.5 both give
    /// 1234568. The last row lies just above decimal.MaxValue, yet fits once cut to seven digits.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "1")]
    [InlineData(0.25f, "0.25")]
    [InlineData(100.0f, "100")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.01f, "0.01")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.70710677f, "0.7071068")]
    [InlineData(1.0000001f, "1")]
    [InlineData(1234567.5f, "1234568")]
    [InlineData(1234568.5f, "1234568")]
    [InlineData(12345675f, "12345680")]
    [InlineData(-0.0f, "0")]
    [InlineData(1e-30f, "0")]
    [InlineData(79228162514264337593543950336f, "79228160000000000000000000000")]
    public void FromSingleKeepsSevenSignificantDigitsAndTheSmallestScale(float value, string expected)
    {
        var converted = DecimalComponent.FromSingle(value);

        Assert.Equal(expected, converted.ToString(CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e29f)]
    public void FromSingleRefusesValuesOutsideTheDecimalRange(float value)
    {
        Assert.Throws<OverflowException>(() => DecimalComponent.FromSingle(value));
    }

    /// <summary>
    /// Rounding never adds places, so 0.5 stays 0.5, while 1.999 keeps both of its places as 2.00.
    /// </summary>
    [Theory]
    [InlineData("0.5", "0.5")]
    [InlineData("1", "1")]
    [InlineData("0.125", "0.12")]
    [InlineData("0.135", "0.14")]
    [InlineData("1.999", "2.00")]
    [InlineData("2.345", "2.34")]
    [InlineData("-2.355", "-2.36")]
    [InlineData("0.5000", "0.50")]
    public void RoundToHundredthsRoundsTiesToEvenAndKeepsShortScales(string value, string expected)
    {
        var rounded = DecimalComponent.RoundToHundredths(decimal.Parse(value, CultureInfo.InvariantCulture));

        Assert.Equal(expected, rounded.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// 16777217 lies halfway between two floats and goes to the even one, 16777216.
    /// </summary>
    [Theory]
    [InlineData("0.12", 0.12f)]
    [InlineData("-3.5", -3.5f)]
    [InlineData("0.7071068", 0.70710683f)]
    [InlineData("16777217", 16777216f)]
    public void ToSingleGivesTheNearestFloat(string value, float expected)
    {
        Assert.Equal(expected, DecimalComponent.ToSingle(decimal.Parse(value, CultureInfo.InvariantCulture)));
    }
}
