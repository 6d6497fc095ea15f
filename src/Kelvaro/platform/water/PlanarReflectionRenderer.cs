using System.Numerics;
using Corvane;
using Corvane.Rendering;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// The sea's planar reflection: before a camera that sees the water renders, a second camera, its
/// mirror image below the water plane, renders the scene above the plane (the island, the boats,
/// the sky) into a texture that the sea samples as "_PlanarReflectionTexture". Geometry below the
/// plane is cut away by an oblique near plane. A third of the camera's resolution on "Medium", half
/// on "High", none on "Low" (the sea then keeps its sky fresnel): the software renderer pays for
/// every reflected pixel, and the waves' distortion blurs the picture anyway. Each camera has two
/// reflection textures drawn on alternate frames; the sea reads last frame's, placed on the water with
/// last frame's reflection view ("_PlanarReflectionViewProj"), so it never waits for this frame's to
/// be shaded. On the water object, next to its <see cref="WaterSurface"/>.
/// </summary>
public sealed class PlanarReflectionRenderer : Component
{
    private static readonly int TextureId = Shader.PropertyToID("_PlanarReflectionTexture");
    private static readonly int ParamsId = Shader.PropertyToID("_PlanarReflectionParams");
    private static readonly int ViewProjId = Shader.PropertyToID("_PlanarReflectionViewProj");
    /// <summary>Share of the LOD bias the reflection camera selects models with: boats turn to their simpler models sooner in the water.</summary>
    public const float ReflectionLodBias = 0.5f;
    /// <summary>Layers never reflected: the water itself, effects, UI, the player cameras' layers and small details (buoys, palms, rocks).</summary>
    // Looked up by name when the component comes alive: the game names its layers before any scene.
    public static int ExcludedLayers { get; private set; }

    private readonly Action<RenderContext, Camera> _handler;
    private Camera? _reflection;
    private readonly CameraTextureHistory _targets = new("Planar Reflection", 24);
    private RenderTexture? _target;
    private Camera? _readyFor;
    private int _readyFrame = -1;

    /// <summary>Creates the component (its render hook is bound once).</summary>
    public PlanarReflectionRenderer() => _handler = BeforeCamera;

    /// <summary>Settings of the reflection (clip offset, layers, shadows); a new record by default.</summary>
    public PlanarReflectionSettings Settings { get; set; } = new();
    /// <summary>How far the sea bends the reflection with its normal, in screen fractions.</summary>
    public float Distortion { get; set; } = 0.03f;
    /// <summary>The reflection camera (made when enabled).</summary>
    public Camera? ReflectionCamera => _reflection;
    /// <summary>The texture rendered last (null before the first reflection).</summary>
    public RenderTexture? Target => _target;

    /// <summary>True when the sea can show <paramref name="camera"/> a reflection this frame (the one rendered for it the frame before).</summary>
    public bool HasReflectionFor(Camera camera) => _readyFrame == Time.FrameCount && ReferenceEquals(_readyFor, camera);

    /// <summary>Size of the reflection relative to the camera's buffer on quality level <paramref name="level"/>: 0 (off) on Low, ⅓ on Medium, ½ on High.</summary>
    public static float ResolutionScale(int level) => level switch { <= 0 => 0f, 1 => 1f / 3f, _ => 0.5f };

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        ExcludedLayers = Layers.GetMask("Water", "Effects", "UI", "Player1", "Player2", "Player3", "Player4", "Details");
        var obj = new SceneObject("Planar Reflection Camera") { Flags = ObjectFlags.HideAndDontSave };
        _reflection = obj.AddComponent<Camera>();
        _reflection.RendersOnRequest = true;
        _reflection.RenderPostProcessing = false;
        _reflection.LodBias = ReflectionLodBias;
        PlanarReflections.AddCamera(_reflection);
        VxpPipeline.BeginCameraRendering += _handler;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        VxpPipeline.BeginCameraRendering -= _handler;
        if (_reflection != null) { PlanarReflections.RemoveCamera(_reflection); SceneObject.DestroyImmediate(_reflection.SceneObject); }
        _reflection = null;
        _targets.Clear();
        _target = null;
        _readyFor = null;
    }

    private void BeforeCamera(RenderContext context, Camera camera)
    {
        var reflection = _reflection;
        if (reflection == null || camera == reflection || camera.IsPreviewCamera || camera.TargetTexture != null) return;
        if ((camera.CullingMask & (1 << SceneObject.Layer)) == 0) return;
        var water = GetComponent<WaterSurface>();
        if (water != null && water.Settings.refType != ReflectionType.PlanarReflection) return;
        float scale = ResolutionScale(QualitySettings.CurrentLevel);
        if (scale <= 0f) return;

        // A margin around the view, so that last frame's reflection still covers the water after the camera turns a little.
        int w = Math.Max(16, (int)(camera.ScaledPixelWidth * scale * ViewMargin)), h = Math.Max(16, (int)(camera.ScaledPixelHeight * scale * ViewMargin));
        float plane = Transform.Position.Y;
        Place(reflection, camera, plane);
        reflection.FieldOfView = WidenedFieldOfView(camera.FieldOfView, ViewMargin);
        var view = reflection.ViewMatrix;
        var proj = CameraMath.Perspective(reflection.FieldOfView, (float)w / h, reflection.NearClip, reflection.FarClip);
        // The oblique near plane changes only depth: the plain projection places the picture.
        _target = _targets.Draw(camera, w, h, view * proj);
        if (_targets.TryGetPrevious(camera, out var last, out var lastView))
        {
            Shader.Globals.SetTexture(TextureId, last);
            Shader.Globals.SetMatrix(ViewProjId, lastView);
            Shader.Globals.SetVector(ParamsId, new Vector4(0f, 0f, Distortion, 0f));
            _readyFor = camera;
            _readyFrame = Time.FrameCount;
        }

        reflection.TargetTexture = _target;
        reflection.CullingMask = camera.CullingMask & Settings.reflectLayers & ~ExcludedLayers;
        reflection.RenderShadows = Settings.shadows;
        reflection.ClearFlags = camera.ClearFlags;
        reflection.BackgroundColor = camera.BackgroundColor;
        reflection.ProjectionOverride = ObliqueProjection(proj, ViewSpacePlane(view, plane - Settings.clipPlaneOffset));

        long timing = FrameTimings.BeginSection();
        try
        {
            PlanarReflections.Raise(context, reflection, plane);
            if (!VxpPipeline.RenderSingleCamera(reflection)) _targets.Discard(camera);
        }
        finally { FrameTimings.EndSection(WaterTimings.Reflection, timing); }
    }

    /// <summary>How much wider than the camera's view the reflection is drawn (in the tangent of the half angle, and in pixels).</summary>
    public const float ViewMargin = 1.12f;

    /// <summary>The vertical field of view, in degrees, whose half angle's tangent is <paramref name="margin"/> times that of <paramref name="degrees"/>.</summary>
    public static float WidenedFieldOfView(float degrees, float margin) =>
        2f * MathF.Atan(margin * MathF.Tan(degrees * MathF.PI / 360f)) * 360f / (2f * MathF.PI);

    /// <summary>The reflection across the horizontal plane at height <paramref name="height"/>.</summary>
    public static Matrix4x4 ReflectionMatrix(float height) =>
        Matrix4x4.CreateTranslation(0f, -height, 0f) * Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, height, 0f);

    /// <summary>
    /// Puts <paramref name="reflection"/> at <paramref name="camera"/>'s mirror image below the plane at
    /// <paramref name="height"/>, looking along the mirrored forward with the mirrored up. The placement
    /// stays a proper rotation, so its picture is the mirror's flipped left to right (the sea samples it so).
    /// </summary>
    public static void Place(Camera reflection, Camera camera, float height)
    {
        var m = ReflectionMatrix(height);
        var t = camera.Transform;
        reflection.Transform.Position = Vector3.Transform(t.Position, m);
        var forward = Vector3.TransformNormal(t.Forward, m);
        var up = Vector3.TransformNormal(t.Up, m);
        reflection.Transform.Rotation = Maths.LookRotation(forward, up);
        reflection.FieldOfView = camera.FieldOfView;
        reflection.NearClip = camera.NearClip;
        reflection.FarClip = camera.FarClip;
    }

    /// <summary>The plane y = <paramref name="height"/>, facing up, in the view space of <paramref name="view"/> (a 4-vector: normal and distance).</summary>
    public static Vector4 ViewSpacePlane(in Matrix4x4 view, float height) =>
        Vector4.Transform(new Vector4(0f, 1f, 0f, -height), Matrix4x4.Transpose(Maths.Inverse(view)));

    /// <summary>
    /// <paramref name="projection"/> with its near plane replaced by <paramref name="viewPlane"/>, so
    /// that points on the plane's back side are clipped (the camera must lie behind the plane).
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 viewPlane)
    {
        // In column form the third row becomes the scaled plane minus the fourth row; in this
        // row-vector form rows are columns.
        var corner = new Vector4(MathF.Sign(viewPlane.X), MathF.Sign(viewPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, Maths.Inverse(projection));
        float dot = Vector4.Dot(viewPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = viewPlane * (2f / dot);
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }
}
