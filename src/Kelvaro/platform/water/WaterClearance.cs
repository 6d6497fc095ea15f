using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Keeps a camera out of the sea: just before the camera renders, if it is lower than
/// <see cref="Clearance"/> above the drawn surface under it, it is lifted to that height. Put it on
/// the object of the camera that shows the race; it finds the scene's <see cref="WaterSurface"/> by itself.
/// </summary>
public sealed class WaterClearance : Component
{
    private Camera? _camera;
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
        _camera ??= GetComponent<Camera>();
        if (camera != _camera || WaterSurface.Current is not { } water) return;
        Lift(water);
    }

    /// <summary>Lifts the object now if it is too low over the water; true when it moved.</summary>
    public bool Lift(WaterSurface water)
    {
        var p = Transform.Position;
        float floor = water.HeightAt(p.X, p.Z) + Clearance;
        if (p.Y >= floor) return false;
        Transform.Position = p with { Y = floor };
        return true;
    }
}
