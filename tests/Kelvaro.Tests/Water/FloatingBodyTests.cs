/*
 * Drops a box on flat and moving water in a headless engine and checks how FloatingBody floats,
 * rides, sinks and cleans up. A test sets the sea through the static GerstnerWavesJobs, builds the
 * box inside the host, steps the clock and compares the rigid body's pose with the height of that
 * same water. The sea, the job table and the worker count are static, so the tests rely on the
 * host that xUnit creates and disposes with the class instance, one per test.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Physics;
using WaterSystem;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class FloatingBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A 2 × 1 × 4 box of 2400 kg: 8 m³ displacing 1000 kg/m³ floats 0.3 deep, its centre 0.2 above the water.
    private FloatingBody Box(Vector3 position, float mass = 2400f, Quaternion? rotation = null) => _host.Build(() =>
    {
        var o = new SceneObject("box");
        o.Transform.Position = position;
        // The parameter is nullable because default(Quaternion) is all zeros, which is no
        // rotation; null stands for upright.
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        return o.AddComponent<FloatingBody>();
    });

    [Fact]
    public void Box_dropped_into_still_water_settles_level_at_its_draft()
    {
        GerstnerWavesJobs.SetWaves([]);
        var box = Box(new Vector3(3f, 1.5f, -2f), rotation: Maths.Euler(8f, 30f, -6f));
        Assert.Equal(8, box.LocalPoints.Length);   // 2 across, 4 along
        _host.StepSeconds(12f);
        var rb = box.Body!;
        // Half the height less the draft, 0.5 - 0.3 = 0.2; both sides are rounded to two decimals
        // before they are compared.
        Assert.Equal(0.2f, rb.Transform.Position.Y, 2);
        // The dot product is the cosine of the tilt, so 0.9995 allows about 1.8°; the box started
        // about 10° off.
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.9995f, $"tilted: up {rb.Transform.Up}");
        Assert.True(rb.Velocity.Length() < 0.01f && rb.AngularVelocity.Length() < 0.01f);
        Assert.Equal(0.3f, box.SubmergedFraction, 2);
        Assert.False(box.IsSunk);
    }

    [Fact]
    public void Box_rides_a_passing_swell_up_and_down_and_tilts_with_it()
    {
        // One swell, 0.4 high and 24 long, travelling along +z (under the box's length).
        GerstnerWavesJobs.SetWaves([new Wave(0.4f, 0f, 24f, Vector2.Zero, false)]);
        var box = Box(new Vector3(0f, 0.2f, 0f));
        var rb = box.Body!;
        // Lets the drop die away first, so that it does not count in the extremes below.
        _host.StepSeconds(4f);
        float minY = float.MaxValue, maxY = float.MinValue, maxPitch = 0f, worstGap = 0f;
        // With k = 2π / 24 ≈ 0.262 and ω = √(9.81 k) ≈ 1.60 the period is about 3.9 s; the steps
        // have to span it to meet both a crest and a trough.
        for (int i = 0; i < 400; i++)
        {
            _host.Step(1);
            var p = rb.Transform.Position;
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            // Forward.Y is the sine of the pitch; the swell's steepest slope, 0.4 × 0.262 ≈ 0.10,
            // lies inside the range asserted below.
            maxPitch = MathF.Max(maxPitch, MathF.Abs(rb.Transform.Forward.Y));
            // It keeps riding on the water: centre about 0.2 above the surface under it.
            worstGap = MathF.Max(worstGap, MathF.Abs(p.Y - GerstnerWavesJobs.GetHeight(p) - 0.2f));
        }
        Assert.InRange(maxY - minY, 0.6f, 0.9f);       // heaves with the 0.8 trough-to-crest swell
        Assert.InRange(maxPitch, 0.03f, 0.2f);          // noses up and down a little, no more
        Assert.True(worstGap < 0.15f, $"gap {worstGap}");
        Assert.True(MathF.Abs(rb.Transform.Right.Y) < 0.02f, "a head sea should not roll it");
        Assert.False(box.IsSunk);
    }

    [Fact]
    public void A_body_heavier_than_the_water_it_displaces_sinks_and_is_reported_once()
    {
        GerstnerWavesJobs.SetWaves([]);
        // Fully under, the box displaces 8000 kg, 4000 short of its mass, so it cannot come to
        // rest.
        var box = Box(new Vector3(0f, 0f, 0f), mass: 12000f);
        int reports = 0;
        // Counts instead of setting a flag, so that a second report during the extra second below
        // would show.
        box.Sunk += b => { Assert.Same(box, b); reports++; };
        Assert.True(_host.StepUntil(() => box.IsSunk, 900));
        Assert.True(box.Body!.Transform.Position.Y < -box.sinkDepth);
        _host.StepSeconds(1f);
        Assert.Equal(1, reports);

        // Put back on the water it floats again and may be reported again later.
        box.Body.UseGravity = false;
        // At 12000 kg it would go down again, hence no gravity and no leftover sinking speed while
        // the two steps run.
        box.Body.Position = new Vector3(0f, 0.2f, 0f);
        box.Body.Velocity = Vector3.Zero;
        _host.Step(2);
        Assert.False(box.IsSunk);
    }

    [Fact]
    public void Same_pose_with_jobs_on_the_main_thread_or_on_workers()
    {
        Vector3 Run(int workers)
        {
            using var host = new HeadlessHost();
            JobScheduler.WorkerCount = workers;
            GerstnerWavesJobs.Init(new WaterSurfaceData());
            var box = host.Build(() =>
            {
                var o = new SceneObject("box");
                o.Transform.Position = new Vector3(1f, 0.5f, 2f);
                o.AddComponent<RigidBody>().Mass = 2400f;
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
                return o.AddComponent<FloatingBody>();
            });
            host.StepSeconds(3f);
            // Adding ten times the forward vector puts position and heading into one value and
            // magnifies a turn tenfold.
            return box.Transform.Position + box.Transform.Forward * 10f;
        }
        // Gives up the shared static state before Run makes hosts of its own.
        _host.Dispose();
        // Compared without a tolerance: spreading the work over threads must not change the
        // arithmetic.
        Assert.Equal(Run(0), Run(4));
    }

    [Fact]
    public void Without_a_rigid_body_it_logs_and_does_nothing_and_disabling_gives_everything_back()
    {
        var lone = _host.Build(() => new SceneObject("lone").AddComponent<FloatingBody>());
        _host.Step(3);
        Assert.True(_host.Captured.Has(LogLevel.Error, "FloatingBody on 'lone' needs a RigidBody"));
        Assert.Null(lone.Body);

        int live = NativeArrays.LiveCount;
        var box = Box(Vector3.Zero);
        _host.Step(3);
        // One, not two: the body without a RigidBody took no range.
        Assert.Equal(1, GerstnerWavesJobs.RegisteredCount);
        Assert.True(LocalToWorldJob.Data.ContainsKey(box.SceneObject.InstanceId));
        // No step follows, so the range, the job entry and the native arrays have to be given back
        // within the disabling itself.
        box.Enabled = false;
        Assert.Equal(0, GerstnerWavesJobs.RegisteredCount);
        Assert.False(LocalToWorldJob.Data.ContainsKey(box.SceneObject.InstanceId));
        Assert.Equal(live, NativeArrays.LiveCount);
    }
}
