/*
 * Draws the scene's shadow casters from the sun into a depth map and publishes the result as
 * global shader values. Render first decides whether shadows apply, then fits an orthographic box
 * ahead of the camera, gathers renderers and immediate draws into the shared Casters list, sorts
 * and emits them, and puts the camera's matrices back. The map and caster material are kept
 * between calls and created on demand, and Add relies on Render having set the material first.
 */
using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// The sun's shadow map: on assets that support shadows, the casters around the camera are drawn
/// into a depth map from the sun with an orthographic projection, which lit shaders sample with
/// four taps. Off otherwise (the shaders then treat everything as lit).
/// </summary>
internal static class Shadows
{
    private static readonly int ShadowMatrix = Shader.PropertyToID("_ShadowMatrix");
    private static readonly int ShadowParams = Shader.PropertyToID("_ShadowParams");
    private static readonly int ShadowMap = Shader.PropertyToID("_ShadowMap");
    private static RenderTexture? _map;
    private static Material? _caster;
    private static readonly VxpPipeline.DrawList Casters = new();

    /// <summary>The last shadow map drawn (null when shadows are off).</summary>
    public static RenderTexture? Map => _map;

    /// <summary>
    /// Only drops the references; the next Render that draws shadows builds both again.
    /// </summary>
    public static void Reset() { _map = null; _caster = null; }

    /// <summary>
    /// Returns the new item by reference so the caller can fill in its instancing fields before
    /// adding another.
    /// </summary>
    private static ref VxpPipeline.DrawItem Add(Mesh mesh, int subMesh, in Matrix4x4 model, ShaderPass pass, string label)
    {
        ref var it = ref Casters.Add();
        it.Mesh = mesh; it.SubMesh = subMesh; it.Model = model; it.Material = _caster!; it.Pass = pass; it.Label = label;
        return ref it;
    }

    public static void Render(IRenderDevice dev, ref RenderingData data)
    {
        var sun = data.Sun;
        var asset = data.Asset;
        if (!asset.SupportsShadows || sun == null || !sun.IsActiveAndEnabled || !sun.Shadows || data.Camera.IsPreviewCamera || !data.Camera.RenderShadows)
        {
            // A zero first component marks shadows as off; the matrix and texture globals keep
            // their previous values.
            Shader.Globals.SetVector(ShadowParams, Vector4.Zero);
            return;
        }
        int size = Math.Clamp(asset.ShadowResolution, 128, 4096);
        // The map is rebuilt only when the clamped size changes: 100 becomes 128, 8192 becomes
        // 4096.
        if (_map == null || _map.Width != size)
        {
            if (_map != null) dev.DestroyTarget(_map);
            _map = new RenderTexture(size, size, 24) { Name = "Sun Shadow Map", Filter = FilterMode.Point };
        }
        dev.CreateTarget(_map);
        _caster ??= new Material(Shader.Find("Hidden/Vxp/ShadowCaster")) { Name = "VXP Shadow Caster" };

        // An orthographic box from the sun around the part of the view nearest the camera.
        var cam = data.Camera.Transform;
        float dist = MathF.Max(5f, asset.ShadowDistance);
        var centre = cam.Position + cam.Forward * (dist * 0.5f);
        var dir = Vector3.Normalize(sun.Direction);
        // A sun that is nearly vertical would be parallel to the Y up vector and leave the
        // rotation undefined, so Z serves as up instead.
        var rot = Maths.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // With a distance of 40 the centre lies 20 ahead of the camera, the eye 80 back towards
        // the sun and the far plane at 160, so casters well outside the view's depth still fit.
        var eye = centre - dir * dist * 2f;
        var lightWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        var view = Maths.Inverse(lightWorld) * Matrix4x4.CreateScale(1, 1, -1);
        var proj = CameraMath.Orthographic(dist, dist, 0.1f, dist * 4f);
        var vp = view * proj;
        var frustum = Frustum.FromViewProjection(vp);

        dev.BeginSample("DrawShadows");
        dev.SetRenderTarget(_map);
        dev.SetViewport(0, 0, size, size);
        dev.Clear(ClearFlag.All, Color.White);
        VxpPipeline.SetViewProjection(view, proj);
        var pass = _caster.Shader.Passes[0];
        var state = new DrawState { Cull = CullMode.Off, ZTest = CompareFunction.LessEqual, ZWrite = true };
        int mask = data.Camera.CullingMask;
        var all = Renderer.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.CastShadows || (mask & (1 << r.SceneObject.Layer)) == 0 || r.RenderMesh is not { } mesh) continue;
            // Tested against the sun's box, not the camera's view, so an off-screen object can
            // still cast a shadow into it.
            if (!frustum.Intersects(r.WorldBounds)) continue;
            var model = r.RenderMatrix;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                ref var it = ref Add(mesh, s, model, pass, r.SceneObject.Name);
                // The caster material does the drawing, but the renderer's own material can opt
                // out of instancing; a missing one counts as allowing it.
                if (pass.SupportsInstancing && (r.GetMaterialForSubMesh(s)?.EnableInstancing ?? true)) VxpPipeline.SetInstanceKey(ref it, _caster, null);
            }
        }
        var imm = Graphics.Immediate;
        for (int i = 0; i < Graphics.ImmediateCount; i++)
        {
            ref var d = ref imm[i];
            if (!d.CastShadows || (d.Camera != null && !ReferenceEquals(d.Camera, data.Camera)) || (mask & (1 << d.Layer)) == 0 || !frustum.Intersects(d.WorldBounds)) continue;
            ref var it = ref Add(d.Mesh, d.SubMesh, d.Matrix, pass, d.Mesh.Name);
            // A draw with its own instance range keeps it; only single draws get a key for
            // grouping.
            it.BatchStart = d.InstanceStart; it.BatchCount = d.InstanceCount;
            if (d.InstanceCount == 0 && pass.SupportsInstancing && d.Material.EnableInstancing) VxpPipeline.SetInstanceKey(ref it, _caster, null);
        }
        // Casters of one mesh go together so each mesh is one instanced draw.
        VxpPipeline.Sort(Casters, SortingCriteria.CommonOpaque);
        int bucket = VxpPipeline.BeginShadowCount();
        VxpPipeline.EmitDraws(dev, Casters, new RenderStateBlock(RenderStateMask.Nothing), state);
        VxpPipeline.EndShadowCount(bucket);
        // The list is static, so leftovers would be drawn again by the next call.
        Casters.Clear();
        dev.EndSample("DrawShadows");

        // Later passes would otherwise draw from the sun's position.
        VxpPipeline.SetViewProjection(data.ViewMatrix, data.ProjectionMatrix);
        Shader.Globals.SetMatrix(ShadowMatrix, vp);
        // For size 2048 and distance 40 this gives 1, about 0.00049 (one texel) and about 0.029.
        Shader.Globals.SetVector(ShadowParams, new Vector4(1f, 1f / size, dist / size * 1.5f, 0f));
        Shader.Globals.SetTexture(ShadowMap, _map.DepthTexture);
    }
}
