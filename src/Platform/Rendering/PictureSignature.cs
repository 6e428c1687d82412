using System.Numerics;
using System.Runtime.CompilerServices;
using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>
/// A running 64-bit mix of everything one frame drew (matrices, colours, rectangles, texts, which
/// textures). Two frames with the same signature drew the same picture, bar a collision of the mix;
/// the window host slows down while the picture stays the same and no input comes.
/// </summary>
public sealed class PictureSignature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong hash = 0xCBF29CE484222325UL;

    public ulong Value => hash;

    public void Reset() => hash = 0xCBF29CE484222325UL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(uint bits) => hash = (hash ^ bits) * Prime;

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(int v) => Add(unchecked((uint)v));

    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Color4 c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    public void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }

    /// <summary>The object itself, not its content (a texture, a font).</summary>
    public void AddIdentity(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));

    public void Add(string? s) => Add(s == null ? 0 : string.GetHashCode(s, StringComparison.Ordinal));
}
