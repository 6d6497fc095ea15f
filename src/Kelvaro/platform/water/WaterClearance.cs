using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Keeps cameras out of the sea: just before a camera renders, if it is lower than
/// <see cref="Clearance"/> above the drawn surface under it, it is lifted to that height. On an
/// object with a camera it looks after that camera only; elsewhere (the water object) after every
/// camera. It finds the scene's <see cref="WaterSurface"/> by itself.
/// </summary>
public sealed class WaterClearance : Component
{
    private Camera? _camera;
    private bool _looked;
    private readonly Action<RenderContext, Camera> _handler;

    /// <summary>Creates the component (its render hook is bound once, so enabling allocates nothing).</summary>
    public WaterClearance() => _handler = BeforeCamera;

    /// <summary>Least height of the camera above the surface, in metres (the near plane stays dry).</summary>
    public float Clearance { get; set; } = 0.9f;

    /// <inheritdoc />
    protected override void OnEnabled() => VxpPipeline.BeginCameraRendering += _handler;

    /// <inheritdoc />
    protected override void OnDisabled() => VxpPipeline.BeginCameraRendering -= _handler;

    private void BeforeCamera(RenderContext context, Camera camera)
    {
        if (!_looked) { _camera = GetComponent<Camera>(); _looked = true; }
        if ((_camera != null && camera != _camera) || WaterSurface.Current is not { } water) return;
        Lift(camera.Transform, water);
    }

    /// <summary>Lifts <paramref name="target"/> now if it is too low over the water; true when it moved.</summary>
    public bool Lift(Transform target, WaterSurface water)
    {
        var p = target.Position;
        float floor = water.HeightAt(p.X, p.Z) + Clearance;
        if (p.Y >= floor) return false;
        target.Position = p with { Y = floor };
        return true;
    }
}
