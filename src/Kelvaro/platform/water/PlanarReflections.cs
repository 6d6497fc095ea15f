using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>The water's planar reflection renderer.</summary>
public sealed class PlanarReflections : Component
{
    /// <summary>Raised just before the reflection camera renders, with that camera, so others can draw for it.</summary>
    public static event Action<RenderContext, Camera>? BeginPlanarReflections;

    internal static void Raise(RenderContext context, Camera reflectionCamera) => BeginPlanarReflections?.Invoke(context, reflectionCamera);

    internal static void ResetStatics() => BeginPlanarReflections = null;
}
