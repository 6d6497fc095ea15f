using System.Numerics;
using Corvane;
using Corvane.Rendering;

/// <summary>
/// Root of a distant scenery model (authored at full size about the origin). Before each camera
/// renders it shrinks the model by 1 / <see cref="scalefactor"/> about that camera, so every point
/// keeps its direction from the camera but comes <see cref="scalefactor"/> times closer; after the
/// camera it puts the model back at full size. Publishes the ratio as <see cref="SkyboxScale"/> and
/// the shader globals "_KV_SkyboxRatio" and "_KV_SkyboxMatrix" (which maps a shrunk point back to the
/// model's small copy about the origin, where the 3D skybox pass looks at it from).
/// </summary>
public sealed class SkyboxSystem : Component
{
    private static readonly int RatioId = Shader.PropertyToID("_KV_SkyboxRatio");
    private static readonly int MatrixId = Shader.PropertyToID("_KV_SkyboxMatrix");
    private static bool _warnedZero;

    /// <summary>The model root that is moved and scaled (this object's transform once enabled).</summary>
    public Transform? t;
    /// <summary>Shrink factor; 0 counts as 1 (with a warning).</summary>
    public int scalefactor = 64;
    /// <summary>1 / <see cref="scalefactor"/>, set before each camera renders; 0 until the first camera.</summary>
    public static float SkyboxScale;
    /// <summary>The active renderers under the model root, collected when enabled.</summary>
    public List<Renderer> renderList = [];

    private Action<RenderContext, Camera>? _onCamera, _onCameraFinish;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        t = Transform;
        _onCamera ??= OnCamera;
        _onCameraFinish ??= OnCameraFinish;
        VxpPipeline.BeginCameraRendering += _onCamera;
        VxpPipeline.EndCameraRendering += _onCameraFinish;
        // The water's reflection camera sees the scenery about its own position too.
        WaterSystem.PlanarReflections.BeginPlanarReflections += _onCamera;
        CollectRenderers();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        VxpPipeline.BeginCameraRendering -= _onCamera;
        VxpPipeline.EndCameraRendering -= _onCameraFinish;
        WaterSystem.PlanarReflections.BeginPlanarReflections -= _onCamera;
    }

    /// <summary>The camera the model was last shrunk about (null once restored).</summary>
    public Camera? PlacedFor { get; private set; }

    /// <summary>Fills <see cref="renderList"/> with every active renderer on the model root and below.</summary>
    public void CollectRenderers()
    {
        renderList.Clear();
        if (t == null) return;
        renderList.AddRange(t.SceneObject.GetComponentsInChildren<Renderer>());
    }

    /// <summary>Before <paramref name="camera"/> renders: shrinks the model about it and publishes the ratio.</summary>
    public void OnCamera(RenderContext context, Camera camera)
    {
        if (t == null) return;
        float s = 1f / ScaleFactor(scalefactor);
        SkyboxScale = s;
        Shader.Globals.SetFloat(RatioId, s);
        var c = WaterSystem.PlanarReflections.ShrinkCentre(camera);
        t.Position = (1f - s) * c;
        t.LocalScale = new Vector3(s);
        PlacedFor = camera;
        Shader.Globals.SetMatrix(MatrixId, Maths.TRS(-t.Position, Quaternion.Identity, t.LocalScale * ScaleFactor(scalefactor)));
    }

    /// <summary>After <paramref name="camera"/> has rendered: the model back at full size at the origin.</summary>
    public void OnCameraFinish(RenderContext context, Camera camera)
    {
        if (t == null) return;
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.One;
        PlacedFor = null;
    }

    /// <summary><paramref name="factor"/>, or 1 (warned once a run) when it is 0.</summary>
    internal static int ScaleFactor(int factor)
    {
        if (factor != 0) return factor;
        if (!_warnedZero) { _warnedZero = true; Log.Warning("SkyboxSystem: scalefactor 0 would divide by zero; 1 is used."); }
        return 1;
    }

    /// <summary>Forgets the run's published scale and warnings.</summary>
    static SkyboxSystem() => RunState.Join(ResetRun);

    private static void ResetRun() { SkyboxScale = 0f; _warnedZero = false; }
}
