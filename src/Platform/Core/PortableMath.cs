using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// Trigonometry and exponentials that give the same bits on every machine and operating system.
/// The runtime's <c>Math.Sin</c>, <c>MathF.Cos</c>, <c>Atan2</c>, <c>Exp</c> and the like call the
/// platform's C library, whose last bits differ between Windows, Linux, macOS, Android and iOS; a
/// simulation that must replay to the same step everywhere (a verified run) cannot use them. Here
/// everything is built from IEEE additions, multiplications, divisions and square roots in double
/// precision (correctly rounded everywhere), then rounded once to float, so the results are within
/// an ulp of the true value and the same wherever they run. Only the physics, the vehicles and
/// whatever builds a level's or a car's shapes need these; drawing and sound may use the runtime's.
/// </summary>
public static class PortableMath
{
    // π/2 in three parts (Cody and Waite): k·π/2 is taken off exactly for |x| up to about 1e9.
    private const double HalfPi1 = 1.5707963267341256;
    private const double HalfPi2 = 6.077100506303966e-11;
    private const double HalfPi3 = 2.0222662487959506e-21;
    private const double TwoOverPi = 0.63661977236758134;
    private const double PiD = 3.141592653589793;

    // ln 2 in two parts: k·ln 2 is taken off exactly for every k an exponent can have.
    private const double Ln2Hi = 0.6931471803691238;
    private const double Ln2Lo = 1.9082149292705877e-10;

    public static float Sin(float radians) => (float)Sin((double)radians);
    public static float Cos(float radians) => (float)Cos((double)radians);

    /// <summary>Sine and cosine of one angle, reduced once.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        SinCos((double)radians, out var s, out var c);
        return ((float)s, (float)c);
    }

    public static float Tan(float radians)
    {
        SinCos((double)radians, out var s, out var c);
        return (float)(s / c);
    }

    public static double Sin(double x)
    {
        SinCos(x, out var s, out _);
        return s;
    }

    public static double Cos(double x)
    {
        SinCos(x, out _, out var c);
        return c;
    }

    public static void SinCos(double x, out double sin, out double cos)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) { sin = cos = double.NaN; return; }
        double k = Math.Round(x * TwoOverPi);
        double r = ((x - k * HalfPi1) - k * HalfPi2) - k * HalfPi3;
        double s = SinKernel(r), c = CosKernel(r);
        // Which quarter turn the angle lies in picks the kernel and the sign.
        switch ((long)(k % 4 + 4) % 4)
        {
            case 0: sin = s; cos = c; break;
            case 1: sin = c; cos = -s; break;
            case 2: sin = -s; cos = -c; break;
            default: sin = -c; cos = s; break;
        }
    }

    // Taylor series on |r| ≤ π/4, evaluated by Horner's rule: the terms left off are below 1e-18.
    private static double SinKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 355687428096000.0;    // 1/17!
        p = p * z - 1.0 / 1307674368000.0;     // 1/15!
        p = p * z + 1.0 / 6227020800.0;        // 1/13!
        p = p * z - 1.0 / 39916800.0;          // 1/11!
        p = p * z + 1.0 / 362880.0;            // 1/9!
        p = p * z - 1.0 / 5040.0;              // 1/7!
        p = p * z + 1.0 / 120.0;               // 1/5!
        p = p * z - 1.0 / 6.0;                 // 1/3!
        return r + r * z * p;
    }

    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 6402373705728000.0;   // 1/18!
        p = p * z - 1.0 / 20922789888000.0;    // 1/16!
        p = p * z + 1.0 / 87178291200.0;       // 1/14!
        p = p * z - 1.0 / 479001600.0;         // 1/12!
        p = p * z + 1.0 / 3628800.0;           // 1/10!
        p = p * z - 1.0 / 40320.0;             // 1/8!
        p = p * z + 1.0 / 720.0;               // 1/6!
        p = p * z - 1.0 / 24.0;                // 1/4!
        p = p * z + 0.5;
        return 1.0 - z * p;
    }

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    /// <summary>The angle of (x, y) from the +x axis, in (−π, π], with the usual signs for zeros and infinities' quadrants.</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        double a;
        if (ax == 0 && ay == 0) a = 0;
        else if (double.IsInfinity(ax) || double.IsInfinity(ay))
            a = double.IsInfinity(ax) && double.IsInfinity(ay) ? PiD / 4 : double.IsInfinity(ay) ? PiD / 2 : 0;
        else if (ay <= ax) a = AtanUnit(ay / ax);
        else a = PiD / 2 - AtanUnit(ax / ay);
        if (x < 0 || (x == 0 && double.IsNegative(x))) a = PiD - a;
        return double.IsNegative(y) ? -a : a;
    }

    public static float Atan(float x) => (float)Atan((double)x);

    public static double Atan(double x) => Atan2(x, 1.0);

    /// <summary>atan of t in [0, 1]: two halvings of the angle bring t to at most tan(π/16), about 0.2, where the series is short.</summary>
    private static double AtanUnit(double t)
    {
        // atan t = 2 atan(t / (1 + √(1 + t²))).
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        double z = t * t;
        double p = 1.0 / 23;
        p = 1.0 / 21 - z * p;
        p = 1.0 / 19 - z * p;
        p = 1.0 / 17 - z * p;
        p = 1.0 / 15 - z * p;
        p = 1.0 / 13 - z * p;
        p = 1.0 / 11 - z * p;
        p = 1.0 / 9 - z * p;
        p = 1.0 / 7 - z * p;
        p = 1.0 / 5 - z * p;
        p = 1.0 / 3 - z * p;
        return 4.0 * (t - t * z * p);
    }

    public static float Asin(float x) => (float)Asin((double)x);

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static float Acos(float x) => (float)Acos((double)x);

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    public static float Exp(float x) => (float)Exp((double)x);

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.8) return double.PositiveInfinity;
        if (x < -745.2) return 0.0;
        double k = Math.Round(x / 0.6931471805599453);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        // |r| ≤ ln 2 / 2: terms up to r¹³/13! leave less than 1e-17.
        double p = 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>The rotation by <paramref name="radians"/> about a unit <paramref name="axis"/> (right-handed).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (s, c) = SinCos(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>
    /// The rotation turning by <paramref name="roll"/> about z, then <paramref name="pitch"/> about x,
    /// then <paramref name="yaw"/> about y (radians), as the runtime's <c>CreateFromYawPitchRoll</c> builds it.
    /// </summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SinCos(roll * 0.5f);
        var (sp, cp) = SinCos(pitch * 0.5f);
        var (sy, cy) = SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }
}
