/*
 * Checks the geometry and bookkeeping of a waypoint track: index wrapping, lap fractions,
 * closest-point queries, reversal, checkpoint gates and markers, the start grid and reset poses.
 * Tests that need a track open a HeadlessHost first, call RaceFixtures.Fresh, then build a circle
 * or square through RaceFixtures.Track. Those that look at gates, markers, grid or reset poses
 * also call Setup, whose flag reverses the order of travel. The square runs (0,0,0), (0,0,10),
 * (10,0,10), (10,0,0), scaled by its side, so expected values can be worked out by hand.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class WaypointTrackTests
{
    /// <summary>
    /// Compares by distance, so rounding in any axis passes as long as the total error stays under
    /// tol, one thousandth of a unit by default.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The result is the non-negative remainder by the 10 waypoints: 23 gives 3, -11 leaves -1 and
    /// so 9, and int.MinValue (-2147483648) leaves -8 and so 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 9)]
    [InlineData(10, 0)]
    [InlineData(23, 3)]
    [InlineData(-11, 9)]
    [InlineData(int.MinValue, 2)] // a float wrap of this index lands on the count itself
    [InlineData(int.MaxValue, 7)]
    public void Get_waypoint_wraps_around_and_stays_in_range(int index, int expected)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Circle(10, 50f));
        Assert.Same(track.WPs[expected], track.GetWaypoint(index));
    }

    [Fact]
    public void Square_track_has_quarter_distances_and_closing_segment_fraction()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(10f));
        Assert.Equal(40f, track.CalculateTrackDistance(), 4);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, track.WPs.Select(w => MathF.Round(w.normalizedDistance, 5)));
        // The length counts the closing side, 4 x 10. That side starts at fraction 0.75 and has to
        // rise towards 1, not fall to the first waypoint's 0, so its midpoint is 0.75 + 0.125 =
        // 0.875.
        Assert.Equal(40f, track.length);

        // Halfway along the closing segment (last waypoint back to the first).
        Assert.Equal(0.875f, track.GetPercentageAroundTrack(new Vector3(5f, 0f, 0f)), 4);
        // Just past the start it begins again near 0; along the first side it rises.
        Assert.Equal(0.025f, track.GetPercentageAroundTrack(new Vector3(0f, 0f, 1f)), 3);
        // Midway between waypoint 1 (0.25) and waypoint 2 (0.5), which gives 0.375.
        Assert.Equal(0.375f, track.GetPercentageAroundTrack(new Vector3(5f, 0f, 10f)), 3);
    }

    [Fact]
    public void Point_between_two_candidate_segments_takes_the_previous_one()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(10f));
        // Outside the corner at waypoint 1: equally far from the segment before and the segment after.
        var q = track.GetClosestPointOnPath(new Vector3(-1f, 0f, 11f), out var pair);
        // Both neighbouring segments clamp to the corner (0,0,10), so the distances tie and the
        // segment that ends there wins over the one that begins there.
        Assert.Same(track.WPs[0], pair.A);
        Assert.Same(track.WPs[1], pair.B);
        Near(new Vector3(0f, 0f, 10f), q);
        // Nearer the next segment: (closest, next).
        track.GetClosestPointOnPath(new Vector3(3f, 0f, 11f), out pair);
        // Here the side from 1 to 2 is 1 away and the side from 0 to 1 about 3.16, so no tie
        // arises.
        Assert.Same(track.WPs[1], pair.A);
        Assert.Same(track.WPs[2], pair.B);
    }

    [Fact]
    public void Setup_reversed_keeps_the_start_first_and_numbers_gates_by_new_position()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Circle(5, 30f), 6f, 2);
        track.Setup(true);
        // WaypointData keeps its authored index while its place in the list changes: position p
        // holds authored waypoint (5 - p) % 5.
        Assert.Equal(new[] { 0, 4, 3, 2, 1 }, track.WPs.Select(w => w.index));
        Assert.Equal(new[] { "wp0_trigger", "wp1_trigger", "wp2_trigger", "wp3_trigger", "wp4_trigger" }, track.Triggers!.Select(t => t.Name));
        // The authored checkpoint 2 now sits at list position 3.
        Assert.Equal(new[] { 0, 3 }, track.CheckpointKeys);
        // The argument and the keys are list positions, not authored indexes. After the last key
        // the search wraps to the start.
        Assert.Same(track.WPs[3], track.GetNextCheckpoint(0));
        Assert.Same(track.WPs[0], track.GetNextCheckpoint(3));
        // Distances are recomputed so the lap fraction rises along the reversed order.
        Assert.True(track.WPs[1].normalizedDistance < track.WPs[2].normalizedDistance);

        var gate = track.WPs[2].Trigger!;
        Assert.True(gate.IsTrigger);
        // The width of 12 is twice the 6 handed to the fixture.
        Assert.Equal(new Vector3(12f, 50f, 0.5f), gate.Size);
        Assert.Equal("waypoint", gate.SceneObject.Tag);
        Assert.Same(track.WPs[2], track.GetTriggersWaypoint(gate));
        Assert.True(gate.SceneObject.Flags.HasFlag(ObjectFlags.HideInHierarchy));
    }

    [Fact]
    public void Checkpoint_markers_appear_scaled_and_the_start_one_is_red()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Circle(6, 40f), 5f, 3);
        track.Setup(false);
        host.Step(3);
        var markers = Runtime.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "checkpoint").ToList();
        // One checkpoint was asked for, at waypoint 3, yet two markers appear because the start
        // waypoint counts as a checkpoint too.
        Assert.Equal(2, markers.Count);
        Assert.All(markers, m => Assert.Equal(1f, m.Transform.LocalScale.X, 4));
        // Markers share one name, so the start one is told apart by position; Single also fails if
        // two sit there.
        var start = markers.Single(m => Vector3.Distance(m.Transform.Position, track.WPs[0].point) < 1e-3f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), start.Material!.GetColor("_Color"));
        var other = markers.Single(m => m != start);
        Assert.NotEqual(new Color(1f, 0f, 0f, 1f), other.Material!.GetColor("_Color"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_grid_is_two_staggered_columns_behind_the_start(bool reversed)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(100f));
        // The start pose must be in place before Setup, because the grid is laid out from it.
        track.WPs[0].point = new Vector3(0f, 0f, 0f);
        track.WPs[0].rotation = Quaternion.Identity; // facing +z
        track.Setup(reversed);
        // Columns alternate at 3 to either side, and each slot lies 5 further back than the one
        // before: z = -4 - 5i.
        var expected = new[] { new Vector3(3f, 1f, -4f), new Vector3(-3f, 1f, -9f), new Vector3(3f, 1f, -14f), new Vector3(-3f, 1f, -19f) };
        for (int i = 0; i < 4; i++)
        {
            var m = track.StartingPositions[i];
            // Reversing turns the grid half a turn about the vertical axis, so x and z both change
            // sign: (3,1,-4) becomes (-3,1,4).
            var e = reversed ? new Vector3(-expected[i].X, 1f, -expected[i].Z) : expected[i];
            Near(e, new Vector3(m.M41, m.M42, m.M43));
            // In these row-vector matrices the fourth row holds the position and the third row the
            // forward axis.
            Near(reversed ? -Vector3.UnitZ : Vector3.UnitZ, new Vector3(m.M31, m.M32, m.M33));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_pose_across_the_start_line_faces_the_travel_direction(bool reversed)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(10f));
        track.Setup(reversed);
        // Between the last waypoint (10,0,0) and the first (0,0,0), nearer the last, raised off the water.
        var pose = track.GetClosestPointOnWaypoint(new Vector3(7f, 3f, 1f));
        // The height of 3 and the sideways 1 are dropped by projecting onto the closing side.
        Near(new Vector3(7f, 0f, 0f), new Vector3(pose.M41, pose.M42, pose.M43));
        var forward = new Vector3(pose.M31, pose.M32, pose.M33);
        // Forward order goes from (10,0,0) to (0,0,0), hence -X; reversed, the first waypoint
        // leads to the last, hence +X.
        Near(reversed ? Vector3.UnitX : -Vector3.UnitX, forward);
        // Same near the first waypoint.
        pose = track.GetClosestPointOnWaypoint(new Vector3(2f, 0f, -1f));
        Near(reversed ? Vector3.UnitX : -Vector3.UnitX, new Vector3(pose.M31, pose.M32, pose.M33));
        // Mid-track: along the side from waypoint 1 to 2.
        pose = track.GetClosestPointOnWaypoint(new Vector3(4f, 0f, 11f));
        Near(new Vector3(4f, 0f, 10f), new Vector3(pose.M41, pose.M42, pose.M43));
        Near(reversed ? -Vector3.UnitX : Vector3.UnitX, new Vector3(pose.M31, pose.M32, pose.M33));
    }

    [Fact]
    public void Nearest_point_on_line_clamps_to_the_segment_and_survives_a_degenerate_one()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(10f, 0f, 0f);
        // The projection falls at 40 / 100 = 0.4 of the segment. The next two points fall at -0.5
        // and 5, which clamp to the ends.
        Near(new Vector3(4f, 0f, 0f), WaypointGroup.FindNearestPointOnLine(a, b, new Vector3(4f, 3f, 2f)));
        Near(a, WaypointGroup.FindNearestPointOnLine(a, b, new Vector3(-5f, 0f, 0f)));
        Near(b, WaypointGroup.FindNearestPointOnLine(a, b, new Vector3(50f, 0f, 0f)));
        // With both ends equal the squared length is 0, and an unguarded division would yield NaN
        // instead of the shared end.
        Near(a, WaypointGroup.FindNearestPointOnLine(a, a, new Vector3(3f, 3f, 3f)));
    }
}
