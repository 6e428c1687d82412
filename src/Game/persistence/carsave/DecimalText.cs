using System.Globalization;

namespace carsave;

/// <summary>
/// The stored text of a component: plain notation, as many decimals as the value's scale, and ".0"
/// after a whole number so that every component reads as a fraction. Models hold hundreds of
/// components, so the common short values are written and read without the general number
/// routines, which cost several times more.
/// </summary>
internal static class DecimalText
{
    /// <summary>Sign, 29 digits, point and the ".0" suffix fit well within this.</summary>
    public const int MAX_BYTES = 40;

    /// <summary>Mantissas of up to 19 digits always fit in 64 bits.</summary>
    private const int MAX_FAST_DIGITS = 19;

    private const int MAX_SCALE = 28;

    public static int Write(decimal value, Span<byte> destination)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(value, bits);
        if (bits[2] != 0)
        {
            return WriteGeneral(value, destination);
        }
        var mantissa = (uint)bits[0] | ((ulong)(uint)bits[1] << 32);
        var scale = value.Scale;
        Span<byte> digits = stackalloc byte[20];
        var count = 0;
        do
        {
            digits[digits.Length - ++count] = (byte)('0' + (int)(mantissa % 10));
            mantissa /= 10;
        }
        while (mantissa != 0);
        digits = digits[^count..];

        var written = 0;
        // A negative zero (-0.001 rounded to 0.00) is zero, which carries no sign.
        if (decimal.IsNegative(value) && value != 0)
        {
            destination[written++] = (byte)'-';
        }
        if (count <= scale)
        {
            destination[written++] = (byte)'0';
            destination[written++] = (byte)'.';
            destination.Slice(written, scale - count).Fill((byte)'0');
            written += scale - count;
            digits.CopyTo(destination[written..]);
            return written + count;
        }
        var whole = count - scale;
        digits[..whole].CopyTo(destination[written..]);
        written += whole;
        destination[written++] = (byte)'.';
        if (scale == 0)
        {
            destination[written++] = (byte)'0';
            return written;
        }
        digits[whole..].CopyTo(destination[written..]);
        return written + scale;
    }

    /// <summary>
    /// Reads the plain form "-ddd.ddd" of up to 19 digits, keeping the scale ("2.00" is 2.00). Other
    /// forms (exponents, longer mantissas) return false and are left to the general parser.
    /// </summary>
    public static bool TryReadPlain(ReadOnlySpan<byte> text, out decimal value)
    {
        value = default;
        var i = 0;
        var negative = text.Length > 0 && text[0] == (byte)'-';
        if (negative)
        {
            i = 1;
        }
        ulong mantissa = 0;
        var digitCount = 0;
        var scale = -1;
        for (; i < text.Length; i++)
        {
            var digit = (uint)(text[i] - '0');
            if (digit <= 9)
            {
                if (++digitCount > MAX_FAST_DIGITS)
                {
                    return false;
                }
                mantissa = mantissa * 10 + digit;
                if (scale >= 0)
                {
                    scale++;
                }
            }
            else if (text[i] == (byte)'.' && scale < 0)
            {
                scale = 0;
            }
            else
            {
                return false;
            }
        }
        if (digitCount == 0 || scale > MAX_SCALE)
        {
            return false;
        }
        value = new decimal((int)(uint)mantissa, (int)(uint)(mantissa >> 32), 0, negative, (byte)Math.Max(scale, 0));
        return true;
    }

    /// <summary>Decimal's general format never switches to exponent notation and keeps trailing zeros.</summary>
    private static int WriteGeneral(decimal value, Span<byte> destination)
    {
        value.TryFormat(destination, out var written, default, CultureInfo.InvariantCulture);
        if (value.Scale == 0)
        {
            destination[written++] = (byte)'.';
            destination[written++] = (byte)'0';
        }
        return written;
    }
}
