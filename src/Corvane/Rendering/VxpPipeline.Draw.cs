using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvane.Rendering;

public static partial class VxpPipeline
{
    internal static readonly int MatrixV = Shader.PropertyToID("_MatrixV");
    internal static readonly int MatrixP = Shader.PropertyToID("_MatrixP");
    internal static readonly int MatrixVP = Shader.PropertyToID("_MatrixVP");
    internal static readonly int MatrixInvVP = Shader.PropertyToID("_MatrixInvVP");
    internal static readonly int WorldSpaceCameraPos = Shader.PropertyToID("_WorldSpaceCameraPos");
    private static readonly int TimeId = Shader.PropertyToID("_Time");
    private static readonly int SunDirection = Shader.PropertyToID("_SunDirection");
    private static readonly int SunColor = Shader.PropertyToID("_SunColor");
    private static readonly int AmbientSky = Shader.PropertyToID("_AmbientSky");
    private static readonly int FogColor = Shader.PropertyToID("_FogColor");
    private static readonly int FogParams = Shader.PropertyToID("_FogParams");
    private static readonly int ReflectionColor = Shader.PropertyToID("_ReflectionColor");
    private static readonly int TintId = Shader.PropertyToID("_Tint");

    private struct DrawItem
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public ShaderPass Pass;
        public MaterialPropertyBlock? Block;
        public Matrix4x4 Model;
        public float Distance;
        public int Queue;
        public int Group;
        public string Label;
    }

    // Cached delegates: sorting through an IComparer would make a new delegate on every sort.
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;
    private static bool _batchOrder;

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (_batchOrder && a.Group != b.Group) return a.Group.CompareTo(b.Group);
        return a.Distance.CompareTo(b.Distance);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);

    private static DrawItem[] _items = new DrawItem[256];

    /// <summary>Sets a view and projection for the following draws (also the inverse view-projection shaders read).</summary>
    internal static void SetViewProjection(in Matrix4x4 view, in Matrix4x4 proj)
    {
        var vp = view * proj;
        Shader.Globals.SetMatrix(MatrixV, view);
        Shader.Globals.SetMatrix(MatrixP, proj);
        Shader.Globals.SetMatrix(MatrixVP, vp);
        Shader.Globals.SetMatrix(MatrixInvVP, Maths.Inverse(vp));
    }

    private static void SetCameraGlobals(Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        SetViewProjection(view, proj);
        var g = Shader.Globals;
        var p = cam.Transform.Position;
        g.SetVector(WorldSpaceCameraPos, new Vector4(p, 0f));
        float t = Time.TimeSinceStart;
        g.SetVector(TimeId, new Vector4(t / 20f, t, t * 2f, t * 3f));
        var sun = RenderSettings.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            g.SetVector(SunDirection, new Vector4(Vector3.Normalize(sun.Direction), 0f));
            g.SetColor(SunColor, (sun.Color * sun.Intensity) with { A = 1f });
        }
        else
        {
            g.SetVector(SunDirection, new Vector4(0, -1, 0, 0));
            g.SetColor(SunColor, Color.Black);
        }
        g.SetColor(AmbientSky, RenderSettings.AmbientSkyColor);
        g.SetColor(FogColor, RenderSettings.FogColor);
        g.SetVector(FogParams, new Vector4(MathF.Max(0f, RenderSettings.FogDensity), RenderSettings.Fog ? 1f : 0f, 0f, 0f));
        if (!g.Has(ReflectionColor)) g.SetColor(ReflectionColor, RenderSettings.AmbientSkyColor);
    }

    private static void CapturePendingProbes()
    {
        var pending = ReflectionProbe.Pending;
        if (pending.Count == 0) return;
        // A probe sees the sky around it: the sky's tint toward the horizon, lit by the ambient light and hazed by fog.
        var sky = RenderSettings.Skybox is { } m ? m.Properties.GetColor(TintId, Color.White) : (Camera.Main?.BackgroundColor ?? RenderSettings.AmbientSkyColor);
        var c = Color.Lerp(sky * RenderSettings.AmbientSkyColor * 1.6f, RenderSettings.FogColor, RenderSettings.Fog ? 0.4f : 0f) with { A = 1f };
        for (int i = 0; i < pending.Count; i++)
        {
            var probe = pending[i];
            if (!probe.IsAlive) continue;
            probe.CapturedColor = c;
            probe.RenderCount++;
        }
        pending.Clear();
        Shader.Globals.SetColor(ReflectionColor, c);
    }

    private static void DrawBuiltIn(RenderQueueRange range, SortingCriteria sorting)
    {
        var ds = new DrawingSettings(ShaderTagId.ForwardLit, sorting);
        ds.SetShaderPassName(1, ShaderTagId.Unlit);
        ds.SetShaderPassName(2, ShaderTagId.ForwardLegacy);
        var fs = new FilteringSettings(range);
        DrawRenderers(Cull, ds, fs, new RenderStateBlock(RenderStateMask.Nothing));
    }

    internal static void DrawRenderers(CullingResults cull, in DrawingSettings ds, in FilteringSettings fs, in RenderStateBlock rsb)
    {
        var dev = Device;
        if (dev == null) return;
        int n = 0;
        var cam = _cameraPosition;
        for (int i = 0; i < cull.VisibleCount; i++)
        {
            var r = cull.Visible[i];
            if ((fs.LayerMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.RenderMesh;
            if (mesh == null) continue;
            var model = r.RenderMatrix;
            float dist = Vector3.DistanceSquared(cam, r.WorldBounds.Center);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.GetMaterialForSubMesh(s);
                if (mat == null) continue;
                AddItem(ref n, ds, fs, mesh, s, mat, r.PropertyBlock, model, dist, r.SceneObject.Name);
            }
        }
        var imm = Graphics.Immediate;
        for (int i = 0; i < cull.VisibleImmediateCount; i++)
        {
            ref var d = ref imm[cull.VisibleImmediate[i]];
            if ((fs.LayerMask & (1 << d.Layer)) == 0) continue;
            AddItem(ref n, ds, fs, d.Mesh, d.SubMesh, d.Material, d.Block, d.Matrix, Vector3.DistanceSquared(cam, d.WorldBounds.Center), d.Mesh.Name);
        }
        if (n == 0) return;
        if (ds.Sorting != SortingCriteria.None)
        {
            _batchOrder = Asset.UseSrpBatcher;
            _items.AsSpan(0, n).Sort(ds.Sorting == SortingCriteria.CommonOpaque ? OpaqueOrder : TransparentOrder);
        }
        for (int i = 0; i < n; i++)
        {
            ref var it = ref _items[i];
            var call = new DrawCall
            {
                Mesh = it.Mesh, SubMesh = it.SubMesh, Model = it.Model, Material = it.Material, Pass = it.Pass, Block = it.Block,
                State = DrawState.Resolve(it.Pass, it.Material, rsb), Label = it.Label,
            };
            dev.Draw(call);
            _drawCalls++;
        }
        Array.Clear(_items, 0, n);
    }

    private static void AddItem(ref int n, in DrawingSettings ds, in FilteringSettings fs, Mesh mesh, int sub, Material mat, MaterialPropertyBlock? block, in Matrix4x4 model, float dist, string label)
    {
        if (!fs.RenderQueueRange.Contains(mat.RenderQueue)) return;
        var drawMat = mat;
        ShaderPass? pass;
        if (ds.OverrideMaterial is { } om)
        {
            if (ds.FindPass(mat.Shader) == null) return;
            drawMat = om;
            pass = (uint)ds.OverrideMaterialPass < (uint)om.Shader.PassCount ? om.Shader.Passes[ds.OverrideMaterialPass] : null;
        }
        else pass = ds.FindPass(mat.Shader);
        if (pass == null) return;
        if (n == _items.Length) Array.Resize(ref _items, n * 2);
        ref var it = ref _items[n++];
        it.Mesh = mesh; it.SubMesh = sub; it.Material = drawMat; it.Pass = pass; it.Block = block; it.Model = model;
        it.Distance = dist; it.Queue = mat.RenderQueue; it.Label = label;
        it.Group = RuntimeHelpers.GetHashCode(pass) * 31 + RuntimeHelpers.GetHashCode(drawMat);
    }

    /// <summary>Draws the sky material (when the camera clears to the sky) at the far plane behind what is drawn.</summary>
    internal static void DrawSky(Camera camera)
    {
        var dev = Device;
        if (dev == null || camera.ClearFlags != CameraClearFlags.Skybox || RenderSettings.Skybox is not { } mat || mat.Shader.PassCount == 0) return;
        var pass = mat.Shader.Passes[0];
        var state = DrawState.Resolve(pass, mat, new RenderStateBlock(RenderStateMask.Nothing));
        state.ZTest = CompareFunction.LessEqual; state.ZWrite = false; state.Cull = CullMode.Off;
        dev.Draw(new DrawCall { Mesh = null, Model = Matrix4x4.Identity, Material = mat, Pass = pass, State = state, Label = "Skybox" });
        _drawCalls++;
    }

    /// <summary>A full-screen draw of <paramref name="material"/>'s pass into the current target.</summary>
    internal static void DrawFullscreen(IRenderDevice dev, Material material, int passIndex, MaterialPropertyBlock? block, bool blend)
    {
        if ((uint)passIndex >= (uint)material.Shader.PassCount) { Log.Error($"Material '{material.Name}' has no pass {passIndex}."); return; }
        var pass = material.Shader.Passes[passIndex];
        var state = DrawState.Resolve(pass, material, new RenderStateBlock(RenderStateMask.Nothing));
        state.ZTest = CompareFunction.Disabled; state.ZWrite = false; state.Cull = CullMode.Off;
        if (blend) { state.Blend = true; state.Src = BlendFactor.SrcAlpha; state.Dst = BlendFactor.OneMinusSrcAlpha; }
        dev.Draw(new DrawCall { Mesh = null, Model = Matrix4x4.Identity, Material = material, Pass = pass, Block = block, State = state, Label = material.Name });
        _drawCalls++;
    }
}
