using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends.Headless;

namespace Kelvaro.Bench;

/// <summary>One frame of the frame loop over many components with empty hooks: the dispatch cost and its allocation.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Components;

    private sealed class EmptyHooks : Component
    {
        protected override void OnFrame() { }
        protected override void OnPhysicsStep() { }
        protected override void OnAfterFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Components; i++) new SceneObject("o" + i).AddComponent<EmptyHooks>();
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A 1/50 s frame: one physics step plus the frame and after-frame moments.</summary>
    [Benchmark]
    public void Frame() => Runtime.Frame(0.02f);
}
