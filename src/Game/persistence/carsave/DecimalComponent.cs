using System.Globalization;

namespace carsave;

/// <summary>Conversions of model components between single precision and decimal.</summary>
internal static class DecimalComponent
{
    private const int MAX_DECIMAL_TEXT_BYTES = 32;

    /// <summary>
    /// 2^96 lies just beyond the decimal range, yet its seven-digit rounding 7.922816E+28 lies within;
    /// it is the one float where the runtime's conversion overflows although the rounded value fits.
    /// </summary>
    private const float TWO_TO_96 = 79228162514264337593543950336f;

    private const decimal TWO_TO_96_ROUNDED = 79228160000000000000000000000m;

    /// <summary>
    /// Seven significant digits, ties to even, with the scale as small as the value allows, so that a
    /// float's binary noise never reaches the stored digits.
    /// </summary>
    /// <exception cref="OverflowException">The value is not finite or lies beyond the decimal range.</exception>
    public static decimal FromSingle(float value)
    {
        if (MathF.Abs(value) == TWO_TO_96)
        {
            return value > 0 ? TWO_TO_96_ROUNDED : -TWO_TO_96_ROUNDED;
        }
        // The runtime's conversion rounds as wanted but leaves a trailing zero at some powers of ten
        // (0.01f gives 0.010), so the scale is trimmed here.
        return DropTrailingZeros((decimal)value);
    }

    /// <summary>The nearest single-precision value, found by parsing the exact digits.</summary>
    /// <remarks>
    /// The runtime's decimal-to-float cast goes through double and may round twice; parsing the text
    /// rounds once.
    /// </remarks>
    public static float ToSingle(decimal value)
    {
        Span<byte> text = stackalloc byte[MAX_DECIMAL_TEXT_BYTES];
        value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        return float.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Two decimals, ties to even. A value with two decimals or fewer keeps its scale (0.5 stays 0.5);
    /// a longer one comes out with exactly two (1.999 gives 2.00).
    /// </summary>
    public static decimal RoundToHundredths(decimal value) =>
        decimal.Round(value, 2, MidpointRounding.ToEven);

    public static decimal DropTrailingZeros(decimal value)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(value, bits);
        var scale = value.Scale;
        if (scale == 0)
        {
            return value;
        }
        var mantissa = ((UInt128)(uint)bits[2] << 64) | ((UInt128)(uint)bits[1] << 32) | (uint)bits[0];
        while (scale > 0 && mantissa % 10 == 0)
        {
            mantissa /= 10;
            scale--;
        }
        return new decimal((int)(uint)mantissa, (int)(uint)(mantissa >> 32), (int)(uint)(mantissa >> 64),
            decimal.IsNegative(value), (byte)scale);
    }
}
