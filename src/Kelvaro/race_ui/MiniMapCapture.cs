using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Renders the level once from straight above into a square texture and shows it in the mini-map:
/// the picture covers 1 / <see cref="RaceUI.MapScale"/> world units centred on the world origin,
/// world x to the right and world z upwards, as the map dots are placed.
/// </summary>
public sealed class MiniMapCapture : Component
{
    /// <summary>The image that shows the picture.</summary>
    public TargetImage? image;
    /// <summary>Side of the picture in texels.</summary>
    public int resolution = 256;
    /// <summary>Height of the capturing camera above the water.</summary>
    public float height = 1000f;
    /// <summary>Colour behind the level (open sea).</summary>
    public Color seaColor = new(0.10f, 0.42f, 0.66f);

    private SceneObject? _camera;
    private Camera? _cam;
    private RenderTexture? _target;
    private bool _fogWas;
    private Action<RenderContext, Camera>? _onBegin, _onEnd;

    /// <summary>The captured picture, once made.</summary>
    public RenderTexture? Picture => _target;

    /// <summary>The capturing camera's rotation: looking straight down, with world +z at the top of the picture.</summary>
    public static Quaternion TopDown => Maths.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

    /// <summary>Field of view (degrees) that makes the ground plane span exactly the map's square from <paramref name="cameraHeight"/>.</summary>
    public static float FieldOfViewFor(float cameraHeight) =>
        2f * MathF.Atan(0.5f / RaceUI.MapScale / cameraHeight) * Maths.Rad2Deg;

    /// <inheritdoc />
    protected override void OnFirstFrame() => Capture();

    /// <summary>
    /// Renders the picture with the next frame, if not done yet. The display calls it while the race
    /// is set up, so the capture (a whole extra view of the level) is not made when the map first shows.
    /// </summary>
    public void Capture()
    {
        if (_target != null) return;
        _target = new RenderTexture(resolution, resolution, 24) { Name = "MiniMap" };
        _camera = new SceneObject("MiniMapCamera") { Flags = ObjectFlags.HideAndDontSave };
        _camera.Transform.Position = new Vector3(0f, height, 0f);
        _camera.Transform.Rotation = TopDown;
        var cam = _cam = _camera.AddComponent<Camera>();
        cam.TargetTexture = _target;
        cam.FieldOfView = FieldOfViewFor(height);
        cam.NearClip = height * 0.5f;
        cam.FarClip = height + 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = seaColor;
        cam.RenderPostProcessing = false;
        cam.Depth = -100f;
        int skybox = Layers.NameToLayer("3DSkybox");
        if (skybox >= 0) cam.CullingMask &= ~(1 << skybox);
        if (image != null) image.Target = _target;
        // Seen from this high up the scene's fog would hide the whole level: off for this camera only.
        // Once it has rendered, the camera goes (this may be hidden then, with no frames of its own).
        _onBegin ??= (_, c) => { if (c == _cam) { _fogWas = RenderSettings.Fog; RenderSettings.Fog = false; } };
        _onEnd ??= (_, c) => { if (c == _cam) { RenderSettings.Fog = _fogWas; Release(); } };
        VxpPipeline.BeginCameraRendering += _onBegin;
        VxpPipeline.EndCameraRendering += _onEnd;
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (_onBegin != null) VxpPipeline.BeginCameraRendering -= _onBegin;
        if (_onEnd != null) VxpPipeline.EndCameraRendering -= _onEnd;
        // Destruction waits for the end of the frame: switch the camera off now so it does not render again.
        if (_cam != null) _cam.Enabled = false;
        if (_camera != null) SceneObject.Destroy(_camera);
        _camera = null;
        _cam = null;
    }
}
