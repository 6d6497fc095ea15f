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

    private static WakeGenerator.WakeLine Line(WakeGenerator w, int i) => w.wakes[0].lines[i];

    [Fact]
    public void BothLinesAreLoadedHiddenAndTheLeftOneStartsAtTheMirroredEmitter()
    {
        var w = Boat(new Vector3(1.5f, 0.3f, -2f));
        Assert.True(_host.StepUntil(() => w.wakes[0].lines.Count == 2, 10));
        _host.Step(1);
        // The two trails and the splash ring, which draws nothing until a splash.
        Assert.Equal(3, w.Lines.Count);
        Assert.All(w.Lines, o => Assert.Equal(ObjectFlags.HideAndDontSave, o.Flags));
        var trails = new[] { Line(w, 0).lineRenderer, Line(w, 1).lineRenderer };
        var ring = w.Lines.Select(o => o.GetComponent<LineRenderer>()).Single(l => !trails.Contains(l));
        Assert.Equal(0, ring!.PositionCount);
        Assert.Equal(new Vector3(-1.5f, 0f, -2f), Line(w, 0).lineRenderer!.GetPosition(0));
        Assert.Equal(new Vector3(1.5f, 0f, -2f), Line(w, 1).lineRenderer!.GetPosition(0));
        // The left trail drifts to the boat's left, the right one to its right.
        Assert.True(Line(w, 0).points[0].dir.X < 0 && Line(w, 1).points[0].dir.X > 0);
    }

    [Fact]
    public void AStillBoatsTrailWalksOutwardAndEachPointGoesAfterItsAge()
    {
        var w = Boat(new Vector3(1f, 0f, 0f));
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        _host.Step(1);
        var right = Line(w, 1);
        Assert.Single(right.points);
        // The newest point drifts 3 units a second, so it passes the drop distance every sixth of a second.
        _host.StepSeconds(1f);
        Assert.InRange(right.points.Count, 5, 8);
        Assert.True(right.points[^1].pos.X > 3.5f);
        _host.StepSeconds(6f);
        Assert.All(right.points, p => Assert.True(p.age <= w.maxAge + 1f / 60f + 1e-4f));
        Assert.InRange(right.points.Count, 28, 33);
        Assert.Equal(right.points.Count + 1, right.lineRenderer!.PositionCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), right.lineRenderer.GetPosition(0));
    }

    [Fact]
    public void AMovingBoatDropsAPointEveryTimeItPassesTheDistance()
    {
        var w = Boat(Vector3.Zero);
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        var counts = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            w.Transform.Position += new Vector3(0, 0, 0.4f);
            _host.Step(1);
            counts.Add(Line(w, 1).points.Count);
        }
        // 0.4 per frame with the 0.5 distance: a new point every second frame.
        Assert.Equal([1, 1, 2, 2, 3, 3], counts);
        Assert.Equal(counts[^1] + 1, Line(w, 1).lineRenderer!.PositionCount);
    }

    [Fact]
    public void APointAgedExactlyTheMaximumIsAgedAgainNotRemoved()
    {
        var w = Boat(Vector3.Zero);
        var line = new WakeGenerator.WakeLine();
        line.points.Add(new WakeGenerator.WakePoint(Vector3.Zero) { age = 5f });
        line.points.Add(new WakeGenerator.WakePoint(Vector3.Zero) { age = 5.01f });
        w.DoWake(1, w.wakes[0], line);
        var kept = Assert.Single(line.points);
        Assert.Equal(5f + Time.DeltaTime, kept.age);
    }

    [Fact]
    public void DisablingDestroysTheLinesButKeepsTheTrails()
    {
        var w = Boat(Vector3.Zero);
        _host.StepUntil(() => w.wakes[0].lines.Count == 2, 10);
        _host.Step(1);
        var objects = w.Lines.ToArray();
        w.Enabled = false;
        Assert.Empty(w.Lines);
        Assert.All(objects, o => Assert.False(o.IsAlive));
        Assert.Equal(2, w.wakes[0].lines.Count);
        Assert.NotEmpty(Line(w, 0).points);
    }
}
