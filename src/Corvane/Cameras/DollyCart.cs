namespace Corvane.Cameras;

/// <summary>
/// Moves its object along a <see cref="Path"/> at <see cref="Speed"/> world units per second, facing
/// along the path; cameras follow or look at it. Runs every frame in scaled time; at the end of an
/// open path it stops, on a looped path it goes round.
/// </summary>
public sealed class DollyCart : Component
{
    private float _position;

    /// <summary>The track.</summary>
    public CameraPath? Path { get; set; }
    /// <summary>Speed along the path in world units per second (negative runs backwards).</summary>
    public float Speed { get; set; }
    /// <summary>Position along the path, normalised by distance: 0 start, 1 end.</summary>
    public float Position { get => _position; set => _position = float.IsFinite(value) ? value : _position; }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (Path == null || !Path.CheckUsable(Name)) return;
        float length = Path.Length;
        if (length > 0f && Speed != 0f && float.IsFinite(Speed)) _position = Path.Normalize(_position + Speed * Time.DeltaTime / length);
        Transform.Position = Path.Evaluate(_position);
        Transform.Rotation = Maths.LookRotation(Path.Tangent(_position));
    }
}
