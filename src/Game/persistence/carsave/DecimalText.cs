using System.Globalization;

namespace carsave;

/// <summary>
/// The stored text of a component: plain notation, as many decimals as the value's scale, and ".0"
/// after a whole number so that every component reads as a fraction.
/// </summary>
internal static class DecimalText
{
    /// <summary>Sign, 29 digits, point and the ".0" suffix fit well within this.</summary>
    public const int MAX_BYTES = 40;

    public static int Write(decimal value, Span<byte> destination)
    {
        // Decimal's general format never switches to exponent notation and keeps trailing zeros.
        // A rounded negative zero ("-0.001" to "0.00") prints without sign, as zero is not negative.
        value.TryFormat(destination, out var written, default, CultureInfo.InvariantCulture);
        if (value.Scale == 0)
        {
            destination[written++] = (byte)'.';
            destination[written++] = (byte)'0';
        }
        return written;
    }
}
