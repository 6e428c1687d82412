/*
 * Checks that DecimalText writes decimals as plain ASCII and reads such text back with value and
 * scale kept. Written and Parse carry the cases between text and decimal. The two loops compare
 * many generated values, and their fixed seeds make a failure repeatable.
 */
using System.Globalization;
using System.Text;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

public class DecimalTextTests
{
    /// <summary>
    /// Write returns the number of bytes it used, and just that part of the buffer is decoded.
    /// </summary>
    private static string Written(decimal value)
    {
        var text = new byte[DecimalText.MAX_BYTES];
        return Encoding.ASCII.GetString(text, 0, DecimalText.Write(value, text));
    }

    private static decimal Parse(string text) => decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// A whole number gains ".0", other values keep their trailing zeros, and a zero loses its
    /// minus sign.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0")]
    [InlineData("0", "0.0")]
    [InlineData("0.5", "0.5")]
    [InlineData("0.50", "0.50")]
    [InlineData("2.00", "2.00")]
    [InlineData("-2.00", "-2.00")]
    [InlineData("0.05", "0.05")]
    [InlineData("-0.05", "-0.05")]
    [InlineData("-0.00", "0.00")]
    [InlineData("-0", "0.0")]
    [InlineData("123.45", "123.45")]
    [InlineData("-7", "-7.0")]
    [InlineData("0.0000000000000000000000000001", "0.0000000000000000000000000001")]
    [InlineData("79228162514264337593543950335", "79228162514264337593543950335.0")]
    [InlineData("-7922816251426433759354395.0335", "-7922816251426433759354395.0335")]
    public void WriteUsesPlainNotationWithTheValuesScale(string value, string expected)
    {
        Assert.Equal(expected, Written(Parse(value)));
    }

    [Fact]
    public void WriteAgreesWithTheGeneralFormatForAnyValue()
    {
        var random = new Random(5);
        for (var i = 0; i < 20_000; i++)
        {
            // Next leaves out its upper bound, so the scale runs from 0 to 28, the range a decimal
            // allows. The upper two words are often 0, which mixes short and long numbers.
            var value = new decimal(random.Next(), random.Next(4) == 0 ? random.Next() : 0, i % 7 == 0 ? random.Next() : 0,
                random.Next(2) == 0, (byte)random.Next(29));
            var general = value.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(value.Scale == 0 ? general + ".0" : general, Written(value));
        }
    }

    /// <summary>
    /// Nineteen digits are still read here, while the twenty-digit number in the next test is left
    /// to the general parser. Scale is checked apart from the value because decimal equality
    /// ignores it.
    /// </summary>
    [Theory]
    [InlineData("2.00", 2)]
    [InlineData("1.0", 1)]
    [InlineData("-0.125", 3)]
    [InlineData("42", 0)]
    [InlineData("9999999999999999999", 0)]
    [InlineData("0.000000000000000001", 18)]
    public void TryReadPlainKeepsTheValueAndScale(string text, int scale)
    {
        Assert.True(DecimalText.TryReadPlain(Encoding.ASCII.GetBytes(text), out var value));

        Assert.Equal(Parse(text), value);
        Assert.Equal(scale, value.Scale);
    }

    /// <summary>
    /// False means "not a plain number", not an error; text without any digit gets the same answer.
    /// </summary>
    [Theory]
    [InlineData("1e2")]
    [InlineData("1.5E-3")]
    [InlineData("12345678901234567890")]
    [InlineData("")]
    [InlineData("-")]
    public void TryReadPlainLeavesOtherFormsToTheGeneralParser(string text)
    {
        Assert.False(DecimalText.TryReadPlain(Encoding.ASCII.GetBytes(text), out _));
    }

    [Fact]
    public void WrittenTextReadsBackToTheSameValueAndScaleWholeNumbersWithTheirPointZero()
    {
        var random = new Random(9);
        for (var i = 0; i < 20_000; i++)
        {
            // The middle word stays below 1000, so the number has at most 13 digits and remains
            // within what TryReadPlain accepts.
            var value = new decimal(random.Next(), random.Next(8) == 0 ? random.Next(1000) : 0, 0, random.Next(2) == 0,
                (byte)random.Next(12));
            var text = Encoding.ASCII.GetBytes(Written(value));

            Assert.True(DecimalText.TryReadPlain(text, out var read));
            // A value of scale 0 comes back with scale 1: 42 is written as "42.0".
            Assert.Equal((value, Math.Max((int)value.Scale, 1)), (read, (int)read.Scale));
        }
    }
}
