namespace Corvane.Rendering;

/// <summary>Names a render target: the camera's own, a temporary one by property id, or a render texture.</summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    internal readonly RenderTexture? Texture;
    internal readonly int PropertyId;
    internal readonly bool IsCamera;

    private RenderTargetIdentifier(RenderTexture? texture, int id, bool camera) { Texture = texture; PropertyId = id; IsCamera = camera; }

    /// <summary>The target of the camera being rendered.</summary>
    public static readonly RenderTargetIdentifier CameraTarget = new(null, 0, true);

    /// <summary>The temporary target under property <paramref name="id"/>.</summary>
    public static implicit operator RenderTargetIdentifier(int id) => new(null, id, false);
    /// <summary>A render texture.</summary>
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture, 0, false);

    /// <inheritdoc />
    public bool Equals(RenderTargetIdentifier o) => ReferenceEquals(Texture, o.Texture) && PropertyId == o.PropertyId && IsCamera == o.IsCamera;
    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RenderTargetIdentifier o && Equals(o);
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Texture, PropertyId, IsCamera);
    /// <summary>Equality.</summary>
    public static bool operator ==(RenderTargetIdentifier a, RenderTargetIdentifier b) => a.Equals(b);
    /// <summary>Inequality.</summary>
    public static bool operator !=(RenderTargetIdentifier a, RenderTargetIdentifier b) => !a.Equals(b);
}
