using carsave;

namespace Boltwork.Game.Building;

/// <summary>
/// A saved part's pose as the car and the model pictures can use it. Stored texts may hold a
/// rotation that is zero (the first stored form wrote zeros for a missing one), not of unit length
/// or huge: a usable one is normalised, a zero or non-finite one reads as no turn. A position that
/// is not finite makes the part a damaged entry that is left out.
/// </summary>
public static class SavedPose
{
    /// <summary>False, with a warning, when the part's position is not finite.</summary>
    public static bool TryRead(SavedItem saved, out Vector3 position, out Quaternion rotation)
    {
        if (TryReadQuietly(saved, out position, out rotation)) return true;
        DevLog.Warning($"A saved part '{saved.itemId}' has no usable position and is left out.");
        return false;
    }

    /// <summary>As <see cref="TryRead"/>, without the warning (for a look before the load that gives it).</summary>
    public static bool TryReadQuietly(SavedItem saved, out Vector3 position, out Quaternion rotation)
    {
        position = saved.position?.ToVector3() ?? Vector3.Zero;
        rotation = UnitRotation(saved.rotation);
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
    }

    /// <summary>The stored rotation scaled to unit length; the identity when it has no length or none can be measured.</summary>
    public static Quaternion UnitRotation(SavedQuaternion? stored)
    {
        if (stored == null) return Quaternion.Identity;
        // In double: the squares of huge decimal components overflow single precision.
        double x = (double)stored.x, y = (double)stored.y, z = (double)stored.z, w = (double)stored.w;
        double length = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!double.IsFinite(length) || length < 1e-6) return Quaternion.Identity;
        return new Quaternion((float)(x / length), (float)(y / length), (float)(z / length), (float)(w / length));
    }
}
