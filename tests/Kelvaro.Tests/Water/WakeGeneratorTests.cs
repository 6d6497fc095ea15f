/*
 * Drives a WakeGenerator on a headless host and checks its trails: where they start, when points
 * are added, how long points live and what remains once the component is disabled. The constructor
 * registers the water templates before a boat is built, because Boat hands the generator only the
 * address of the wake line. The lines appear only after the host has run, so tests that need them
 * step until both exist. Movement, ageing and drawing then advance with each host step, which
 * makes the expected counts simple arithmetic on 60 frames a second.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Kelvaro.Content;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class WakeGeneratorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WakeGeneratorTests() => WaterTemplates.Register();

    public void Dispose() => _host.Dispose();

    private WakeGenerator Boat(Vector3 origin) => _host.Build(() =>
    {
        var boat = new SceneObject("boat");
        var w = boat.AddComponent<WakeGenerator>();
        w.wakePrefab = WaterTemplates.WakeLineAddress;
        w.wakes.Add(new WakeGenerator.Wake { origin = origin });
        return w;
    });

    /// <summary>
    /// Index 0 is the left trail, mirrored across the boat, and index 1 the right; valid only once
    /// the lines have loaded.
    /// </summary>
    private static WakeGenerator.WakeLine Line(WakeGenerator w, int i) => w.wakes[0].lines[i];

    [Fact]
    public void Both_lines_are_loaded_hidden_and_the_left_one_starts_at_the_mirrored_emitter()
    {
        var w = Boat(new Vector3(1.5f, 0.3f, -2f));
        Assert.True(_host.StepUntil(() => w.wakes[0].lines.Count == 2, 10));
        _host.Step(1);
        // The two trails and the splash ring, which draws nothing until a splash.
        Assert.Equal(3, w.Lines.Count);
        Assert.All(w.Lines, o => Assert.Equal(ObjectFlags.HideAndDontSave, o.Flags));
        var trails = new[] { Line(w, 0).lineRenderer, Line(w, 1).lineRenderer };
        // The ring is found by elimination: Single fails unless exactly one renderer belongs to
        // neither trail.
        var ring = w.Lines.Select(o => o.GetComponent<LineRenderer>()).Single(l => !trails.Contains(l));
        Assert.Equal(0, ring!.PositionCount);
        // The boat stands at the world origin, so the emitter offset shows directly: X 1.5 is
        // negated for the left line, and the height 0.3 is flattened to 0 on both.
        Assert.Equal(new Vector3(-1.5f, 0f, -2f), Line(w, 0).lineRenderer!.GetPosition(0));
        Assert.Equal(new Vector3(1.5f, 0f, -2f), Line(w, 1).lineRenderer!.GetPosition(0));
        // The left trail drifts to the boat's left, the right one to its right.
        Assert.True(Line(w, 0).points[0].dir.X < 0 && Line(w, 1).points[0].dir.X > 0);
    }

    [Fact]
    public void A_still_boats_trail_walks_outward_and_each_point_goes_after_its_age()
    {
        var w = Boat(new Vector3(1f, 0f, 0f));
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        _host.Step(1);
        var right = Line(w, 1);
        Assert.Single(right.points);
        // The newest point drifts 3 units a second, so it passes the drop distance every sixth of a second.
        _host.StepSeconds(1f);
        // 3 units in one second at 0.5 a point gives about 6 drops besides the first point; the
        // range allows for frame rounding.
        Assert.InRange(right.points.Count, 5, 8);
        // The last entry is the oldest: it began at X 1 and has drifted to about 4, while a fresh
        // point would still be within 0.5 of the emitter.
        Assert.True(right.points[^1].pos.X > 3.5f);
        _host.StepSeconds(6f);
        // Age is tested before it is increased, so a surviving point may exceed the limit by one
        // frame.
        Assert.All(right.points, p => Assert.True(p.age <= w.maxAge + 1f / 60f + 1e-4f));
        // Seven seconds outlast the 5 second lifetime, so the count has settled at about 5 times
        // 6, or 30.
        Assert.InRange(right.points.Count, 28, 33);
        // The renderer holds one position more than the trail: index 0 is the emitter itself,
        // which joins the line to the boat.
        Assert.Equal(right.points.Count + 1, right.lineRenderer!.PositionCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), right.lineRenderer.GetPosition(0));
    }

    [Fact]
    public void A_moving_boat_drops_a_point_every_time_it_passes_the_distance()
    {
        var w = Boat(Vector3.Zero);
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        var counts = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            // The first counted frame lays the first point. Distance is then measured afresh from
            // each new point: 0.4 falls short, 0.8 passes. Carrying the surplus over would bring
            // the third point a frame early.
            w.Transform.Position += new Vector3(0, 0, 0.4f);
            _host.Step(1);
            counts.Add(Line(w, 1).points.Count);
        }
        // 0.4 per frame with the 0.5 distance: a new point every second frame.
        Assert.Equal([1, 1, 2, 2, 3, 3], counts);
        Assert.Equal(counts[^1] + 1, Line(w, 1).lineRenderer!.PositionCount);
    }

    [Fact]
    public void A_point_aged_exactly_the_maximum_is_aged_again_not_removed()
    {
        var w = Boat(Vector3.Zero);
        var line = new WakeGenerator.WakeLine();
        line.points.Add(new WakeGenerator.WakePoint(Vector3.Zero) { age = 5f });
        line.points.Add(new WakeGenerator.WakePoint(Vector3.Zero) { age = 5.01f });
        // Calling DoWake directly gives exactly one ageing pass. Both points lie at the emitter,
        // so no new point is due and the single survivor must be the one aged 5.
        w.DoWake(1, w.wakes[0], line);
        var kept = Assert.Single(line.points);
        Assert.Equal(5f + Time.DeltaTime, kept.age);
    }

    [Fact]
    public void A_fast_boats_trails_grow_to_full_length_without_allocating()
    {
        var w = Boat(new Vector3(1f, 0f, -2f));
        _host.Build(() =>
        {
            var cam = new SceneObject("camera") { Tag = Tags.MainCamera };
            cam.Transform.Position = new Vector3(0f, 80f, 0f);
            cam.Transform.LookAt(Vector3.Zero);
            return cam.AddComponent<Camera>();
        });
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        _host.Step(2);
        // Racing speed round a circle: a new point every frame, so the trails reach the most they can hold.
        long allocated = 0;
        for (int f = 0; f < 60 * 7; f++)
        {
            float a = f * 0.04f;
            // The step along the circle is 0.04 times 15, or 0.6 a frame, which exceeds the 0.5
            // drop distance every time.
            w.Transform.Position = new Vector3(MathF.Cos(a) * 15f, 0f, MathF.Sin(a) * 15f);
            w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            // Only the step is bracketed, so allocations made by the test itself are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One point a frame over a 5 second life is about 300 points.
        Assert.InRange(Line(w, 1).points.Count, 290, w.TrailCapacity);
        Assert.Equal(Line(w, 1).points.Count + 1, Line(w, 1).lineRenderer!.PositionCount);
        Assert.NotNull(Line(w, 1).lineRenderer!.RenderMesh);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Disabling_destroys_the_lines_but_keeps_the_trails()
    {
        var w = Boat(Vector3.Zero);
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        _host.Step(1);
        // Copied first, because disabling empties the list and the destroyed objects must still be
        // examined.
        var objects = w.Lines.ToArray();
        w.Enabled = false;
        Assert.Empty(w.Lines);
        Assert.All(objects, o => Assert.False(o.IsAlive));
        Assert.Equal(2, w.wakes[0].lines.Count);
        Assert.NotEmpty(Line(w, 0).points);
    }
}
