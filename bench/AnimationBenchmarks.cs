/*
 * Measures the cost of advancing animation controllers by hand, outside the host's frame loop.
 * Setup builds one graph of two clips, gives it to 51 small bone hierarchies, steps the host once
 * and then sets a trigger on every controller. The benchmark method only walks the stored list, so
 * the host must stay alive until Cleanup. Setup is not repeated between invocations, so each call
 * continues from the animation state the previous one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Animation;
using Corvane.Backends.Headless;

namespace Kelvaro.Bench;

/// <summary>Fifty-one animation controllers (fifty rowers and a dancer) advancing one frame mid cross-fade.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<AnimationController> _controllers = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Paths follow the object names below each root built further down: "spine/armL/paddle" is
        // paddle under armL under spine. Renaming an object means changing its path here too.
        string[] bones = ["spine", "spine/head", "spine/armL", "spine/armR", "spine/armL/paddle", "legs"];
        var stroke = new AnimationClip("stroke", 1.2f);
        foreach (var b in bones)
            stroke.Rotate(b, (0f, Vector3.Zero), (0.4f, new Vector3(40, 10, 0)), (0.7f, new Vector3(-20, 0, 5)), (1f, Vector3.Zero))
                  .Offset(b, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.05f, 0.1f)), (1f, Vector3.Zero));
        var idle = new AnimationClip("idle", 3f).Rotate("spine", (0f, Vector3.Zero), (0.5f, new Vector3(3, 0, 0)), (1f, Vector3.Zero));
        var graph = new AnimationGraph("rower");
        graph.AddState("Idle", idle);
        graph.AddState("Dayung", stroke);
        graph.AddAnyStateTransition("Dayung").OnTrigger("Dayung1").Fade(0.25f);
        graph.AddTransition("Dayung", "Idle").OnTrigger("ReturnToIdle").Fade(0.5f);
        _host.Build(() =>
        {
            for (int i = 0; i < 51; i++)
            {
                var root = new SceneObject("orang" + i);
                var spine = new SceneObject("spine", root.Transform);
                new SceneObject("head", spine.Transform);
                var armL = new SceneObject("armL", spine.Transform);
                new SceneObject("armR", spine.Transform);
                new SceneObject("paddle", armL.Transform);
                new SceneObject("legs", root.Transform);
                var c = root.AddComponent<AnimationController>();
                // All controllers share this one graph instance, so a change to it reaches all 51.
                c.Graph = graph;
                _controllers.Add(c);
            }
            return 0;
        });
        _host.Step();
        // Set after the step above, so that frame runs without the trigger.
        foreach (var c in _controllers) c.SetTrigger("Dayung1");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every controller advances one 60 Hz frame and writes its six bones.</summary>
    [Benchmark]
    public void FiftyOneControllersOneFrame()
    {
        var list = _controllers;
        for (int i = 0; i < list.Count; i++) list[i].Advance(1f / 60f);
    }
}
