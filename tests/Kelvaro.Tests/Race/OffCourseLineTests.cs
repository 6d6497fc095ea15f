using System.Numerics;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class OffCourseLineTests
{
    // A hairpin: out along x = 0, round, back along x = 60 (the straights closer than twice the limit),
    // with a kink on the way back.
    private static List<WaypointGroup.Waypoint> Hairpin()
    {
        var pts = new List<Vector3>();
        for (int i = 0; i <= 10; i++) pts.Add(new Vector3(0f, 0f, 40f * i));
        pts.Add(new Vector3(30f, 0f, 440f));
        for (int i = 10; i >= 1; i--) pts.Add(new Vector3(60f + (i == 5 ? 25f : 0f), 0f, 40f * i));
        pts.Add(new Vector3(30f, 0f, -30f));
        return pts.Select((p, i) => new WaypointGroup.Waypoint(p with { Y = 2f }, 8f) { index = i }).ToList();
    }

    [Fact]
    public void The_search_near_the_last_segment_answers_as_the_full_search_does_along_a_lap_with_jumps()
    {
        var wps = Hairpin();
        var rng = new Random(5);
        int segment = 0, near = 0, far = 0;
        const int steps = 3000;
        for (int s = 0; s < steps; s++)
        {
            // Round the lap, weaving up to 90 m off the line, at a height that must not count.
            float u = s * wps.Count / (float)steps;
            int i = (int)u;
            var a = wps[i].point; var b = wps[(i + 1) % wps.Count].point;
            var along = Vector3.Lerp(a, b, u - i);
            var side = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY));
            var p = along + side * (90f * MathF.Sin(s * 0.05f)) + new Vector3(0f, 40f * MathF.Cos(s * 0.3f), 0f);
            // Now and then the boat is somewhere else entirely (put back on the line, or thrown far out).
            if (s % 97 == 0) p = new Vector3(rng.NextSingle() * 400f - 150f, 0f, rng.NextSingle() * 700f - 150f);
            bool full = RaceManager.DistanceFromLine(wps, p) <= RaceManager.OffCourseDistance;
            Assert.True(full == RaceManager.IsNearLine(wps, p, RaceManager.OffCourseDistance, ref segment), $"step {s} at {p}");
            Assert.InRange(segment, 0, wps.Count - 1);
            if (full) near++; else far++;
        }
        // The walk was on and off the course both, many times.
        Assert.True(near > 500 && far > 500, $"on {near}, off {far}");
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(1000)]
    public void Any_remembered_segment_is_only_a_place_to_start(int remembered)
    {
        var wps = Hairpin();
        int segment = remembered;
        Assert.True(RaceManager.IsNearLine(wps, new Vector3(65f, 0f, 320f), RaceManager.OffCourseDistance, ref segment));
        Assert.Equal(5f, RaceManager.DistanceFromLine(wps, new Vector3(65f, 0f, 320f)), 3);
        Assert.False(RaceManager.IsNearLine(wps, new Vector3(200f, 0f, 200f), RaceManager.OffCourseDistance, ref segment));
    }
}
