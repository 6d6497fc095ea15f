namespace Corvane.Cameras;

/// <summary>
/// A tracked-dolly camera: sits on its <see cref="Path"/> at <see cref="PathPosition"/> (0 at the
/// start, 1 at the end of the whole path) and looks at <see cref="VirtualCamera.LookAt"/>, or along
/// the path when there is none. With a missing path or one of fewer than two points it stays where it is.
/// </summary>
public sealed class DollyCamera : VirtualCamera
{
    private float _position;

    /// <summary>The track.</summary>
    public CameraPath? Path { get; set; }

    /// <summary>Position along the path, normalised by distance: 0 start, 1 end.</summary>
    public float PathPosition { get => _position; set => _position = float.IsFinite(value) ? value : _position; }

    /// <inheritdoc />
    protected override void UpdatePlacement(float dt, bool snap)
    {
        if (Path != null && Path.CheckUsable(Name))
        {
            var pos = Path.Evaluate(_position);
            Transform.Position = pos;
            Transform.Rotation = LookAt != null ? Maths.LookRotation(LookAt.Position - pos) : Maths.LookRotation(Path.Tangent(_position));
            return;
        }
        base.UpdatePlacement(dt, snap);
    }
}
