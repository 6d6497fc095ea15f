using System.Numerics;

namespace Corvane.Rendering;

/// <summary>What a camera clears its view to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The background colour, then the sky material drawn behind the geometry.</summary>
    Skybox,
    /// <summary>The background colour only.</summary>
    SolidColor,
    /// <summary>Depth only: the camera draws over what earlier cameras left.</summary>
    DepthOnly,
    /// <summary>Nothing but depth and stencil; drawn over earlier cameras like DepthOnly.</summary>
    Nothing,
}

/// <summary>
/// A camera: looks along its object's +z. Renders the objects whose layer bit is in
/// <see cref="CullingMask"/>, in <see cref="Depth"/> order with the other cameras, into the window
/// or its <see cref="TargetTexture"/>.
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
    /// <summary>What the view is cleared to.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Whether the camera follows the dynamic-resolution scale factors.</summary>
    public bool AllowDynamicResolution { get; set; }
    /// <summary>A camera that renders a preview (a model shown in a menu) rather than the game view.</summary>
    public bool IsPreviewCamera { get; set; }
    /// <summary>Whether the post-processing volumes apply to this camera.</summary>
    public bool RenderPostProcessing { get; set; } = true;
    /// <summary>Multiplies the quality level's LOD bias for this camera (below 1: simpler models sooner, as a reflection wants).</summary>
    public float LodBias { get; set; } = 1f;
    /// <summary>
    /// Per layer, the distance beyond which the camera leaves that layer's renderers out (measured to
    /// the nearest point of their bounds); 0, the default, draws them at any distance.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];
    /// <summary>Whether the sun's shadow map is drawn for this camera (when the asset supports shadows).</summary>
    public bool RenderShadows { get; set; } = true;
    /// <summary>
    /// A camera that the frame loop skips: it renders only when <see cref="VxpPipeline.RenderSingleCamera"/>
    /// asks (a reflection drawn inside another camera's before-camera notification).
    /// </summary>
    public bool RendersOnRequest { get; set; }
    /// <summary>A projection used instead of the one made from the field of view and clip distances (an oblique near plane); null for none.</summary>
    public Matrix4x4? ProjectionOverride { get; set; }
    /// <summary>Normalised viewport rectangle (x, y, width, height) on the target, from the bottom left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Where the camera renders; null for the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The pixel rectangle the camera drew into last (on its target).</summary>
    public RectInt PixelRect { get; internal set; }
    /// <summary>Width of the camera's buffer after render scale and dynamic resolution, last frame.</summary>
    public int ScaledPixelWidth { get; internal set; }
    /// <summary>Height of the camera's buffer after render scale and dynamic resolution, last frame.</summary>
    public int ScaledPixelHeight { get; internal set; }

    /// <summary>Width of the camera's viewport in pixels now.</summary>
    public int PixelWidth => Math.Max(0, (int)MathF.Round(Viewport.Z * (TargetTexture?.Width ?? Screen.Width)));
    /// <summary>Height of the camera's viewport in pixels now.</summary>
    public int PixelHeight => Math.Max(0, (int)MathF.Round(Viewport.W * (TargetTexture?.Height ?? Screen.Height)));
    /// <summary>Width / height of the viewport (16:9 when there is no screen).</summary>
    public float Aspect => PixelWidth > 0 && PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 16f / 9f;

    /// <summary>World-to-view matrix (GL view space, looking down −z).</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);
    /// <summary>Projection matrix (GL clip space).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionOverride ?? CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>
    /// <paramref name="world"/> in viewport coordinates: x and y 0..1 across the view from the bottom left,
    /// z the distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float z = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera; inverse of <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary><paramref name="world"/> in window pixels from the bottom left, z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        int tw = TargetTexture?.Width ?? Screen.Width, th = TargetTexture?.Height ?? Screen.Height;
        return new Vector3((Viewport.X + v.X * Viewport.Z) * tw, (Viewport.Y + v.Y * Viewport.W) * th, v.Z);
    }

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
