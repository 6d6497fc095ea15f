/*
 * Tests how BuoyManager turns its children into buoys that ride the Gerstner waves, and how it
 * shares the wave jobs with other floating things. Each test builds a root with children on a
 * headless host and steps it; the manager registers its points, and the results of the wave job
 * move the buoys and the vertices of a mesh. GerstnerWavesJobs is static, so its state is reset
 * after each test.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Rendering;
using WaterSystem;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class BuoyManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host goes first, so its objects are gone before the wave jobs they use are cleaned up.
    /// Init then leaves the static jobs ready for the next test, without this one's waves.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GerstnerWavesJobs.Cleanup();
        GerstnerWavesJobs.Init();
    }

    /// <summary>
    /// Child i starts at (5i, 2, -3i), so each has its own x and z. The height of 2 is above the
    /// water, which shows whether a buoy really moved to the surface.
    /// </summary>
    private BuoyManager Buoys(int children, ParticleSystem? ps = null) => _host.Build(() =>
    {
        var root = new SceneObject("buoys");
        for (int i = 0; i < children; i++)
            new SceneObject("buoy " + i, root.Transform).Transform.Position = new Vector3(i * 5f, 2f, i * -3f);
        var m = root.AddComponent<BuoyManager>();
        m.ps = ps;
        return m;
    });

    /// <summary>
    /// With n buoys, triangle i is (i, i+1, i+2), each modulo n. Five children give four buoys and
    /// 12 indexes, the third triangle wrapping to 2, 3, 0. Two children give one buoy and the flat
    /// triangle 0, 0, 0; one child gives no buoys at all.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 1, 2, 3, 2, 3, 0, 3, 0, 1 })]
    [InlineData(2, new[] { 0, 0, 0 })]
    [InlineData(1, new int[0])]
    public void AllChildrenButTheLastAreBuoysJoinedInAWrappingTriangleList(int children, int[] triangles)
    {
        var ps = _host.Build(() => new SceneObject("particles").AddComponent<ParticleSystem>());
        var m = Buoys(children, ps);
        _host.Step(1);
        Assert.Equal(children - 1, m.Buoys.Length);
        Assert.Equal(triangles, m._mesh!.Triangles);
        Assert.Same(m._mesh, ps.ShapeMesh);
        Assert.Same(ps, m._particleShape);
    }

    [Fact]
    public void WithoutChildrenItSaysSoAndDoesNothing()
    {
        var m = Buoys(0);
        _host.Step(3);
        Assert.True(_host.Captured.Has(LogLevel.Error, "needs at least one child"));
        Assert.Empty(m.Buoys.ToArray());
    }

    [Fact]
    public void BuoysFollowTheWaterHeightUnderTheirStartAndTiltTowardItsNormal()
    {
        // One wave of height 0.5 and length 16 has a steepest slope of about 2π * 0.5 / 16 =
        // 0.196, which is where the upper bound for the lean comes from.
        GerstnerWavesJobs.SetWaves([new Wave(0.5f, 90f, 16f, Vector2.Zero, false)]);
        var m = Buoys(4);
        _host.Step(1, Time.FixedDeltaTime);
        // No water data in the first step: the buoys sit at height 0.
        Assert.All(m.Buoys.ToArray(), b => Assert.Equal(0f, b.Position.Y));
        float maxLean = 0f;
        for (int f = 0; f < 240; f++)
        {
            _host.Step(1);
            // The largest lean over the whole run is kept, because at the final step the buoy may
            // happen to be almost upright.
            maxLean = MathF.Max(maxLean, MathF.Abs(m.Buoys[1].Up.X));
        }
        // They move in physics steps, and the results trail the points by a step: the surface two steps back.
        float time = Time.FixedTime - 2f * Time.FixedDeltaTime;
        for (int i = 0; i < m.Buoys.Length; i++)
        {
            var b = m.Buoys[i];
            var start = new Vector3(i * 5f, 2f, i * -3f);
            // The surface is computed directly, without the job, at each buoy's start position.
            // Buoys keep their x and z and take only the height, so the sideways motion of the
            // wave is left out.
            var want = GerstnerWaveMath.SurfaceAt(GerstnerWavesJobs.PackedWaves, 1, start, time, out _);
            Assert.Equal(start.X, b.Position.X, 4);
            Assert.Equal(start.Z, b.Position.Z, 4);
            Assert.Equal(want.Y, b.Position.Y, 4);
            // The mesh vertices must follow the buoys, because the particle system uses this mesh
            // as its shape.
            Assert.Equal(b.Position, m._mesh!.VertexSpan[i]);
            // A swell along +x only tips the buoys about z: no lean sideways, no turn about up.
            Assert.Equal(0f, b.Up.Z, 4);
            Assert.Equal(1f, b.Forward.Z, 4);
        }
        // They do lean with the swell (its steepest slope is about 0.2), easing toward it.
        Assert.InRange(maxLean, 0.05f, 0.2f);
    }

    [Fact]
    public void BuoysAndFloatingBodiesShareOneWaveJobAStep()
    {
        Buoys(4);
        _host.Build(() =>
        {
            var boat = new SceneObject("boat");
            boat.AddComponent<Corvane.Physics.RigidBody>().Mass = 500f;
            boat.AddComponent<Corvane.Physics.BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            return boat.AddComponent<FloatingBody>();
        });
        // The first ten steps let both objects register and settle before counting. Each step
        // lasts one fixed step, so the next 30 steps should start exactly 30 batches, although two
        // users are registered.
        _host.Step(10, Time.FixedDeltaTime);
        int before = GerstnerWavesJobs.BatchesStarted;
        _host.Step(30, Time.FixedDeltaTime);
        Assert.Equal(30, GerstnerWavesJobs.BatchesStarted - before);
        Assert.Equal(2, GerstnerWavesJobs.RegisteredCount);
    }

    [Fact]
    public void DisablingFreesThePointsAndEnablingAgainCarriesOn()
    {
        var m = Buoys(3);
        _host.Step(2);
        int live = NativeArrays.LiveCount;
        m.Enabled = false;
        // Disabling must give back exactly one native array, the manager's points. Enabling it
        // again has to allocate anew and run without errors.
        Assert.Equal(live - 1, NativeArrays.LiveCount);
        m.Enabled = true;
        _host.Step(2);
        Assert.DoesNotContain(_host.Captured.Lines, l => l.Level == LogLevel.Error);
        SceneObject.DestroyImmediate(m.SceneObject);
        // Destroying the object must also remove its registration, or the static job would go on
        // holding an entry for a manager that is gone.
        Assert.Equal(0, GerstnerWavesJobs.RegisteredCount);
    }
}
