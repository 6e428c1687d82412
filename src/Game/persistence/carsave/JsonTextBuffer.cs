using System.Globalization;

namespace carsave;

/// <summary>
/// A growing UTF-8 buffer for the model writer. The stored form is fixed and small, so it is written
/// token by token here rather than through a general JSON writer, whose per-token checks cost more
/// than the text itself.
/// </summary>
internal sealed class JsonTextBuffer
{
    private const int MAX_INT32_BYTES = 11;

    private byte[] bytes;
    private int length;

    public JsonTextBuffer(int capacity)
    {
        bytes = new byte[Math.Max(capacity, 64)];
    }

    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);

    /// <summary>JSON punctuation and member names, already in their stored form.</summary>
    public void Raw(ReadOnlySpan<byte> text)
    {
        Reserve(text.Length);
        text.CopyTo(bytes.AsSpan(length));
        length += text.Length;
    }

    public void Number(int value)
    {
        Reserve(MAX_INT32_BYTES);
        value.TryFormat(bytes.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    public void Number(decimal value)
    {
        Reserve(DecimalText.MAX_BYTES);
        length += DecimalText.Write(value, bytes.AsSpan(length));
    }

    public void String(string? value)
    {
        if (value is null)
        {
            Raw("null"u8);
            return;
        }
        Reserve(JsonStringText.MaxBytes(value));
        length += JsonStringText.Write(value, bytes.AsSpan(length));
    }

    private void Reserve(int count)
    {
        if (bytes.Length - length < count)
        {
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + count));
        }
    }
}
