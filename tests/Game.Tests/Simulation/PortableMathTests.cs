/*
 * Holds PortableMath to three standards: closeness to the double-precision results, agreement with
 * the runtime's rotations, and bits that never change. Angles supplies the arguments for both the
 * accuracy test and the hash of the bits, so adding, removing or reordering its values changes the
 * hash even when the functions are untouched.
 */
using System.Numerics;
using System.Security.Cryptography;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Simulation;

public class PortableMathTests
{
    /// <summary>Float arguments spread over the range the game uses, and some far out.</summary>
    private static IEnumerable<float> Angles()
    {
        // Covers about -26 to 26 in steps of 0.0013, several turns each way.
        for (int i = -20000; i <= 20000; i++) yield return i * 0.0013f;
        foreach (var x in new[] { 0f, -0f, MathF.PI, -MathF.PI, MathF.PI / 2, MathF.PI / 4, 1e-30f, 1e-7f, 1000.5f, -12345.678f, 1e6f }) yield return x;
    }

    /// <summary>
    /// Counts the representable floats between two values. Negative floats have bits that grow away
    /// from zero, so they are mirrored below it: the smallest negative float becomes -1 and the
    /// smallest positive is 1, two apart. Equal values, including 0 and -0 or matching infinities,
    /// are 0 apart, and a NaN on either side counts as the worst possible.
    /// </summary>
    private static int UlpsApart(float a, float b)
    {
        if (a == b) return 0;
        if (float.IsNaN(a) || float.IsNaN(b)) return int.MaxValue;
        int ia = BitConverter.SingleToInt32Bits(a), ib = BitConverter.SingleToInt32Bits(b);
        if (ia < 0) ia = int.MinValue - ia;
        if (ib < 0) ib = int.MinValue - ib;
        return Math.Abs(ia - ib);
    }

    public static TheoryData<string> Functions => new() { "sin", "cos", "tan", "atan2", "asin", "acos", "exp" };

    /// <summary>Within one unit in the last place of the double-precision result rounded to float: as good as the platform's own.</summary>
    [Theory]
    [MemberData(nameof(Functions))]
    public void EachFunctionIsWithinAnUlpOfTheTrueValue(string name)
    {
        int worst = 0;
        float worstAt = 0;
        foreach (var x in Angles())
        {
            float ours, exact;
            switch (name)
            {
                case "sin": ours = PortableMath.Sin(x); exact = (float)Math.Sin(x); break;
                case "cos": ours = PortableMath.Cos(x); exact = (float)Math.Cos(x); break;
                case "tan": ours = PortableMath.Tan(x); exact = (float)Math.Tan(x); break;
                // The second argument changes sign at x = 3.4, so the sweep meets both signs of
                // it.
                case "atan2": ours = PortableMath.Atan2(x, 1.7f - x * 0.5f); exact = (float)Math.Atan2(x, 1.7 - x * 0.5f); break;
                // The sine brings every argument into the -1 to 1 that Asin accepts. Its own last
                // bits do not matter, since both sides get the same value.
                case "asin": { float s = MathF.Sin(x); ours = PortableMath.Asin(s); exact = (float)Math.Asin(s); break; }
                case "acos": { float c = MathF.Cos(x); ours = PortableMath.Acos(c); exact = (float)Math.Acos(c); break; }
                // Scaling keeps most results finite; at 1e6 the argument is 3000 and the exact
                // result rounds to infinity.
                default: { float e = x * 0.003f; ours = PortableMath.Exp(e); exact = (float)Math.Exp(e); break; }
            }
            int apart = UlpsApart(ours, exact);
            if (apart > worst) { worst = apart; worstAt = x; }
        }
        Assert.True(worst <= 1, $"{name} is {worst} ulps off at {worstAt}");
    }

    /// <summary>
    /// Compared without tolerance. The sign of a zero y chooses between PI and -PI, and the NaN row
    /// can pass because Assert.Equal takes two NaNs as equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, MathF.PI)]
    [InlineData(-0f, -1f, -MathF.PI)]
    [InlineData(1f, 0f, MathF.PI / 2)]
    [InlineData(-1f, 0f, -MathF.PI / 2)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, MathF.PI / 4)]
    [InlineData(float.NaN, 1f, float.NaN)]
    public void Atan2KeepsTheQuadrantsAndEdgesOfTheUsualOne(float y, float x, float expected) =>
        Assert.Equal(expected, PortableMath.Atan2(y, x));

    [Fact]
    public void RotationsAgreeWithTheRuntimesWithinRounding()
    {
        for (int i = 0; i < 400; i++)
        {
            float yaw = i * 0.11f - 20f, pitch = i * 0.07f - 13f, roll = i * 0.05f - 9f;
            AssertClose(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), PortableMath.YawPitchRoll(yaw, pitch, roll));
            // The fixed x of 1 keeps the axis from having zero length, which could not be
            // normalized.
            var axis = Vector3.Normalize(new Vector3(1f, i * 0.01f - 2f, 0.5f));
            AssertClose(Quaternion.CreateFromAxisAngle(axis, yaw), PortableMath.AxisAngle(axis, yaw));
        }

        static void AssertClose(Quaternion a, Quaternion b)
        {
            // The same rotation, whichever sign the four numbers carry.
            Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f) < 1e-5f, $"{a} against {b}");
        }
    }

    /// <summary>
    /// The bits themselves, fixed: a change to the functions (or a machine whose arithmetic differed)
    /// would give other steps than those recorded runs were verified with.
    /// </summary>
    [Fact]
    public void TheBitsAreTheSameAsWhenRunsWereFirstRecorded()
    {
        var bytes = new List<byte>();
        foreach (var x in Angles())
        {
            // The order of these four is part of the hash. Tan, Asin and Acos are not in it, so
            // only the accuracy test watches them.
            foreach (var v in new[] { PortableMath.Sin(x), PortableMath.Cos(x), PortableMath.Atan2(x, 0.3f), PortableMath.Exp(x * 0.01f) })
                bytes.AddRange(BitConverter.GetBytes(v));
        }
        Assert.Equal("DE7711E78B1F7A68BEE2367148BD813027CA2D8AC48FDC06BBB23F2CA0F5C684", Convert.ToHexString(SHA256.HashData(bytes.ToArray())));
    }
}
