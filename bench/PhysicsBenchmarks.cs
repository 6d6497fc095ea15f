using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;

namespace Kelvaro.Bench;

/// <summary>One fixed physics step of eight boats floating on flat water (four buoyancy points each) with a trigger gate.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>Pushes each bottom corner up in proportion to its depth below y = 0, with heave drag.</summary>
    private sealed class Floater : Component
    {
        private static readonly Vector3[] Corners = [new(-1, -0.5f, -2), new(1, -0.5f, -2), new(-1, -0.5f, 2), new(1, -0.5f, 2)];
        public RigidBody Body = null!;

        protected override void OnPhysicsStep()
        {
            float k = 2f * Body.Mass * 9.81f / Corners.Length;
            for (int i = 0; i < Corners.Length; i++)
            {
                var p = Transform.TransformPoint(Corners[i]);
                float depth = Math.Clamp(-p.Y, 0f, 1f);
                if (depth <= 0f) continue;
                var v = Body.GetPointVelocity(p);
                Body.AddForceAtPosition(new Vector3(-v.X * 40f, k * depth - 600f * v.Y, -v.Z * 40f), p);
            }
            Body.AddForce(Transform.Forward * 800f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Time.FixedDeltaTime = 0.02f;
        _host.Build(() =>
        {
            var gate = new SceneObject("gate");
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(80, 50, 0.5f);
            gate.Transform.Position = new Vector3(0, 0, 30);
            for (int i = 0; i < 8; i++)
            {
                var boat = new SceneObject("boat" + i);
                boat.Transform.Position = new Vector3(i * 6f - 21f, 0.2f, 0);
                boat.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
                var rb = boat.AddComponent<RigidBody>();
                rb.Mass = 400f;
                rb.Drag = 0.2f;
                boat.AddComponent<Floater>().Body = rb;
            }
            return 0;
        });
        _host.Step(200, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of exactly one fixed step: buoyancy forces, the world step and trigger delivery.</summary>
    [Benchmark]
    public void EightFloatingBodiesOneStep() => Runtime.Frame(0.02f);
}
