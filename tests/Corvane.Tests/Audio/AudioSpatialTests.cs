using System.Numerics;
using Corvane.Audio;
using Xunit;

namespace Corvane.Tests.Audio;

public class AudioSpatialTests
{
    [Theory]
    [InlineData(0.5f, 2f, 100f, 1f)]     // inside the minimum distance
    [InlineData(2f, 2f, 100f, 1f)]
    [InlineData(4f, 2f, 100f, 0.5f)]     // twice the minimum: half
    [InlineData(10f, 2f, 100f, 0.2f)]
    [InlineData(100f, 2f, 100f, 0f)]     // at and past the maximum: silent
    [InlineData(1000f, 2f, 100f, 0f)]
    [InlineData(3f, 2f, 1f, 0f)]         // a maximum below the minimum is the minimum
    [InlineData(float.NaN, 2f, 100f, 0f)]
    public void Attenuation_follows_inverse_distance_between_min_and_max(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioSpatial.Attenuation(distance, min, max), 5);

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.70711f, 0.70711f)]
    [InlineData(0.5f, 0.38268f, 0.92388f)] // cos and sin of 3π/8
    [InlineData(1f, 0f, 1f)]
    [InlineData(7f, 0f, 1f)]               // held to the right edge
    public void Pan_keeps_equal_power(float pan, float left, float right)
    {
        var (l, r) = AudioSpatial.Pan(pan);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
        Assert.Equal(1f, l * l + r * r, 4);
    }

    [Fact]
    public void Gains_blend_two_dimensional_and_placed_sound()
    {
        var right = Vector3.UnitX;
        // Hard right, twice the minimum distance: 3D gains (0, 0.5).
        var (l3, r3) = AudioSpatial.Gains(new Vector3(4f, 0f, 0f), right, 1f, 2f, 100f);
        Assert.Equal(0f, l3, 4);
        Assert.Equal(0.5f, r3, 4);
        var (lh, rh) = AudioSpatial.Gains(new Vector3(4f, 0f, 0f), right, 0.5f, 2f, 100f);
        Assert.Equal(0.5f, lh, 4);
        Assert.Equal(0.75f, rh, 4);
        Assert.Equal((1f, 1f), AudioSpatial.Gains(new Vector3(400f, 0f, 0f), right, 0f, 2f, 100f));
        // Straight ahead: centred.
        var (lf, rf) = AudioSpatial.Gains(new Vector3(0f, 0f, 2f), right, 1f, 2f, 100f);
        Assert.Equal(lf, rf, 5);
    }

    [Theory]
    [InlineData(34.3f, 0f, 1f, 1.11111f)]    // source closing at a tenth of the speed of sound
    [InlineData(-34.3f, 0f, 1f, 0.90909f)]   // source moving away
    [InlineData(0f, 34.3f, 1f, 1.1f)]        // listener closing
    [InlineData(34.3f, 0f, 0f, 1f)]          // Doppler off
    [InlineData(34.3f, 0f, 0.5f, 1.05263f)]  // half level: half the speed
    [InlineData(1000f, 0f, 1f, 2f)]          // closing speed held at half the speed of sound
    public void Doppler_shifts_along_the_line_of_sight(float sourceClosing, float listenerClosing, float level, float expected)
    {
        // Listener at the origin, source 50 m ahead on +Z; closing speeds point along the line between them.
        var sourcePos = new Vector3(0f, 0f, 50f);
        float f = AudioSpatial.Doppler(Vector3.Zero, new Vector3(0f, 0f, listenerClosing), sourcePos, new Vector3(0f, 0f, -sourceClosing), level);
        Assert.Equal(expected, f, 4);
    }

    [Fact]
    public void Sideways_motion_shifts_nothing() =>
        Assert.Equal(1f, AudioSpatial.Doppler(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 50f), new Vector3(30f, 0f, 0f)), 5);
}
