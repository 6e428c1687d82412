using System.Buffers;
using System.Text.Unicode;

namespace carsave;

/// <summary>
/// A JSON string value as stored: only the quote, the backslash and control characters are escaped;
/// every other character is written as UTF-8, so the stored byte count is the UTF-8 size of the text
/// itself. The runtime's encoders escape "+" and non-ASCII letters, which would change both the
/// stored bytes and the length prefix. An unpaired surrogate becomes U+FFFD, as in any UTF-8
/// encoding: JSON readers refuse it even escaped.
/// </summary>
internal static class JsonStringText
{
    private static readonly SearchValues<char> needsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    private const string HEX = "0123456789ABCDEF";

    /// <summary>Worst case: every UTF-16 unit escaped as six bytes, plus the two quotes.</summary>
    public static int MaxBytes(string value) => value.Length * 6 + 2;

    /// <summary>Writes the quoted value and returns the byte count.</summary>
    public static int Write(string value, Span<byte> destination)
    {
        destination[0] = (byte)'"';
        var written = 1;
        if (value.AsSpan().IndexOfAny(needsEscape) < 0)
        {
            Utf8.FromUtf16(value, destination[1..], out _, out var plain);
            written += plain;
        }
        else
        {
            written += WriteEscaped(value, destination[1..]);
        }
        destination[written++] = (byte)'"';
        return written;
    }

    private static int WriteEscaped(string value, Span<byte> destination)
    {
        var written = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                Utf8.FromUtf16(value.AsSpan(i, 2), destination[written..], out _, out var pair);
                written += pair;
                i++;
            }
            else if (c < 0x20)
            {
                written += WriteControlEscape(c, destination[written..]);
            }
            else if (c is '"' or '\\')
            {
                destination[written++] = (byte)'\\';
                destination[written++] = (byte)c;
            }
            else
            {
                Utf8.FromUtf16(value.AsSpan(i, 1), destination[written..], out _, out var single);
                written += single;
            }
        }
        return written;
    }

    private static int WriteControlEscape(char c, Span<byte> destination)
    {
        var shortForm = c switch
        {
            '\b' => 'b',
            '\f' => 'f',
            '\n' => 'n',
            '\r' => 'r',
            '\t' => 't',
            _ => '\0',
        };
        destination[0] = (byte)'\\';
        if (shortForm != '\0')
        {
            destination[1] = (byte)shortForm;
            return 2;
        }
        destination[1] = (byte)'u';
        destination[2] = (byte)'0';
        destination[3] = (byte)'0';
        destination[4] = (byte)HEX[c >> 4];
        destination[5] = (byte)HEX[c & 0xF];
        return 6;
    }
}
