/*
 * Pins down the conventions of Maths: angles in degrees, Z as forward, Y as up, X as right, and
 * matrices that act on points by scale, then rotation, then translation. Results are mostly
 * compared through Near, as rotations built from floats seldom land on exact values.
 */
using System.Numerics;
using Xunit;

namespace Corvane.Tests.Core;

public class MathsTests
{
    /// <summary>
    /// Measures the length of the difference, so an error on any axis counts towards the one
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_turn_about_up_takes_forward_toward_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Maths.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Maths.Euler(90, 0, 0)));
    }

    [Fact]
    public void Trs_scales_then_rotates_then_translates_and_column_three_is_translation()
    {
        var m = Maths.TRS(new Vector3(10, 0, 0), Maths.Euler(0, 90, 0), new Vector3(2, 2, 2));
        // (0,0,1) is scaled to (0,0,2), turned to (2,0,0) and moved to (12,0,0). MultiplyVector
        // leaves out the move and stops at (2,0,0); the inverse runs the steps backwards to
        // (0,0,1).
        Near(new Vector3(12, 0, 0), Maths.MultiplyPoint(m, new Vector3(0, 0, 1)));
        Near(new Vector3(2, 0, 0), Maths.MultiplyVector(m, new Vector3(0, 0, 1)));
        Assert.Equal(new Vector4(10, 0, 0, 1), Maths.GetColumn(m, 3));
        Assert.Equal(new Vector3(10, 0, 0), Maths.GetPosition(m));
        Near(new Vector3(0, 0, 1), Maths.MultiplyPoint(Maths.Inverse(m), new Vector3(12, 0, 0)));
    }

    /// <summary>
    /// Each row holds from, to, the fraction and the expected result. Opposite directions have no
    /// single turning plane, so those rows fix which axis is chosen.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Directions() => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 0.5f, Vector3.Normalize(new Vector3(1, 0, 1)) },  // half of a right angle
        { Vector3.UnitZ, 3f * Vector3.UnitX, 0.5f, 2f * Vector3.Normalize(new Vector3(1, 0, 1)) }, // lengths blend linearly
        { Vector3.UnitZ, -Vector3.UnitZ, 0.5f, Vector3.UnitX },  // opposite: turns about up, does not stick
        { Vector3.UnitY, -Vector3.UnitY, 0.5f, Vector3.UnitZ },  // opposite and vertical: turns about x
        { Vector3.UnitY, Vector3.UnitY, 0.3f, Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitX, 0f, Vector3.UnitZ },
        { Vector3.UnitZ, Vector3.UnitX, 1f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Slerp_direction_turns_by_the_fraction_of_the_angle(Vector3 from, Vector3 to, float t, Vector3 expected) =>
        Near(expected, Maths.SlerpDirection(from, to, t));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0.3f, -0.5f, -0.8f)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        // The rotated forward vector has length 1, so the input must too: (0.3, -0.5, -0.8) is
        // only about 0.99 long.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Maths.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Looking straight up or down leaves the up vector level, so this check is skipped for (0,
        // 1, 0).
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0, "up stays up");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Maths.Euler(x, y, z);
        var back = Maths.Euler(Maths.ToEuler(q));
        // Compares rotations, not angles, since different triples can mean the same turn, such as
        // 350 and -10 degrees about one axis.
        Assert.True(Maths.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Smooth_damp_converges_without_overshoot()
    {
        // The velocity is carried from call to call by ref; resetting it inside the loop would
        // change the curve. 300 steps of 1/60 s give 5 s, far beyond the 0.3 s smoothing time.
        float v = 0, vel = 0;
        for (int i = 0; i < 300; i++)
        {
            v = Maths.SmoothDamp(v, 10, ref vel, 0.3f, 1f / 60f);
            Assert.True(v <= 10f + 1e-4f);
        }
        Assert.Equal(10f, v, 2);
    }
}
