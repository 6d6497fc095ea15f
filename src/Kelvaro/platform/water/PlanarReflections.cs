using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>The water's planar reflection notification: raised just before the reflection camera renders.</summary>
public static class PlanarReflections
{
    /// <summary>Just before a planar reflection renders, with the render context and the reflection camera.</summary>
    public static event Action<RenderContext, Camera>? BeginPlanarReflections;

    internal static void Raise(RenderContext context, Camera camera) => BeginPlanarReflections?.Invoke(context, camera);

    /// <summary>Forgets the run's subscribers.</summary>
    static PlanarReflections() => RunState.Join(ResetRun);

    private static void ResetRun() => BeginPlanarReflections = null;
}
