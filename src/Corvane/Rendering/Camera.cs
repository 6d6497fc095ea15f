using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// A camera: looks along its object's +z. Renders the objects whose layer bit is in
/// <see cref="CullingMask"/>, in <see cref="Depth"/> order with the other cameras.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.3f;
    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 1000f;
    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Cameras render in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    /// <summary>Colour the view is cleared to before the sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>Whether the camera follows the dynamic-resolution scale factors.</summary>
    public bool AllowDynamicResolution { get; set; }
    /// <summary>A camera that renders a preview (menu hull preview) rather than the game view.</summary>
    public bool IsPreviewCamera { get; set; }
    /// <summary>Normalised viewport rectangle (x, y, width, height) on the target.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras) if (c.SceneObject.Tag == Tags.MainCamera && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    /// <inheritdoc />
    protected internal override void OnEnabled() => EnabledCameras.Add(this);
    /// <inheritdoc />
    protected internal override void OnDisabled() => EnabledCameras.Remove(this);
}
