using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>The water's planar reflection notification: raised just before the reflection camera renders.</summary>
public static class PlanarReflections
{
    private static Camera? _reflecting;
    private static float _plane;

    private static readonly List<Camera> ReflectionCameras = [];

    /// <summary>True for the camera of a planar reflection.</summary>
    public static bool IsReflectionCamera(Camera camera) => ReflectionCameras.Contains(camera);

    internal static void AddCamera(Camera camera) { if (!ReflectionCameras.Contains(camera)) ReflectionCameras.Add(camera); }
    internal static void RemoveCamera(Camera camera) => ReflectionCameras.Remove(camera);

    /// <summary>Just before a planar reflection renders, with the render context and the reflection camera.</summary>
    public static event Action<RenderContext, Camera>? BeginPlanarReflections;

    internal static void Raise(RenderContext context, Camera camera, float plane)
    {
        _reflecting = camera;
        _plane = plane;
        try { BeginPlanarReflections?.Invoke(context, camera); }
        finally { _reflecting = null; }
    }

    /// <summary>
    /// The point that far scenery drawn for <paramref name="camera"/> is shrunk toward: the camera's
    /// position, or, while the notification runs for a reflection camera, that camera's foot on the
    /// water plane. A copy shrunk about the mirrored eye itself would sit partly below the water and
    /// be cut off straight by the reflection's clip plane; about the foot it stays above the water,
    /// in nearly the same directions.
    /// </summary>
    public static Vector3 ShrinkCentre(Camera camera)
    {
        var p = camera.Transform.Position;
        return ReferenceEquals(camera, _reflecting) ? p with { Y = _plane } : p;
    }

    /// <summary>Forgets the run's subscribers.</summary>
    static PlanarReflections() => RunState.Join(ResetRun);

    private static void ResetRun() { BeginPlanarReflections = null; _reflecting = null; ReflectionCameras.Clear(); }
}
