using System.Numerics;

namespace carsave;

/// <summary>A rotation held as decimals; it is given back as stored, without normalising.</summary>
public class SavedQuaternion
{
    public decimal x;
    public decimal y;
    public decimal z;
    public decimal w;

    public SavedQuaternion()
    {
    }

    /// <exception cref="OverflowException">A component is not finite or lies beyond the decimal range.</exception>
    public SavedQuaternion(Quaternion rotation)
    {
        x = DecimalComponent.FromSingle(rotation.X);
        y = DecimalComponent.FromSingle(rotation.Y);
        z = DecimalComponent.FromSingle(rotation.Z);
        w = DecimalComponent.FromSingle(rotation.W);
    }

    public Quaternion ToQuaternion() =>
        new(DecimalComponent.ToSingle(x), DecimalComponent.ToSingle(y), DecimalComponent.ToSingle(z),
            DecimalComponent.ToSingle(w));
}
