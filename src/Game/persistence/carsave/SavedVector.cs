using System.Numerics;

namespace carsave;

/// <summary>
/// A 3-vector held as decimals so that the stored text carries exactly the digits kept by rounding,
/// with no binary noise.
/// </summary>
public class SavedVector
{
    public decimal x;
    public decimal y;
    public decimal z;

    public SavedVector()
    {
    }

    /// <exception cref="OverflowException">A component is not finite or lies beyond the decimal range.</exception>
    public SavedVector(Vector3 vector)
    {
        x = DecimalComponent.FromSingle(vector.X);
        y = DecimalComponent.FromSingle(vector.Y);
        z = DecimalComponent.FromSingle(vector.Z);
    }

    public Vector3 ToVector3() =>
        new(DecimalComponent.ToSingle(x), DecimalComponent.ToSingle(y), DecimalComponent.ToSingle(z));
}
