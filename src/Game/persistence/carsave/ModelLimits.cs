namespace carsave;

/// <summary>
/// Bounds on a model read from a stored text. A model from outside the device (the gallery, a text
/// another player shared) is read within <see cref="Shared"/>: a few kilobytes of packed text can
/// inflate to tens of thousands of parts, and every part becomes objects and renderers on screen.
/// The largest real car is far below these bounds.
/// </summary>
public readonly record struct ModelLimits(int MaxInnerBytes, int MaxParts, int MinParts)
{
    /// <summary>The player's own stored models: read whatever the stored form allows.</summary>
    public static readonly ModelLimits None = new(int.MaxValue, int.MaxValue, 0);

    /// <summary>At most 1 MiB of inner text and 500 parts; a text without a single part is no model.</summary>
    public static readonly ModelLimits Shared = new(1024 * 1024, 500, 1);

    /// <summary>
    /// The whole text is refused unread beyond this: the packed form is Base64 (4 characters per 3
    /// bytes) of a gzip stream that is never much larger than what it holds, and the older forms are
    /// the inner text itself.
    /// </summary>
    public long MaxTextChars => MaxInnerBytes == int.MaxValue ? long.MaxValue : 2L * MaxInnerBytes + 4096;
}
