/*
 * Collects, sorts and submits the pipeline's draws, and sets the shader globals they read.
 * DrawRenderers filters culled renderers and immediate submissions through AddItem into a shared
 * list, Sort reorders indices rather than items, and EmitDraws turns the result into draw calls,
 * merging neighbours that SetInstanceKey marked as alike. Draws reach the device through Submit,
 * which also counts them. View and camera globals have to be set before the draws that depend on
 * them. The list and the instance arrays are static and reused, so one call must finish with them
 * before another begins.
 */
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

    internal static readonly int ColorId = Shader.PropertyToID("_Color");

    internal struct DrawItem
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public ShaderPass Pass;
        public MaterialPropertyBlock? Block;
        public Matrix4x4 Model;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounds; it sorts the same as the
        /// true distance and saves a square root.
        /// </summary>
        public float Distance;
        /// <summary>
        /// Taken from the object's own material even when an override material draws it, so an
        /// override does not change the queue order.
        /// </summary>
        public int Queue;
        /// <summary>
        /// Hash of pass and material identity, used to bring draws with equal state together; a
        /// collision affects only the order.
        /// </summary>
        public int Group;
        /// <summary>0: drawn on its own; otherwise neighbours with the same key that pass <see cref="SameInstanceGroup"/> share one instanced draw.</summary>
        public int InstanceKey;
        /// <summary>The block the instance group draws with: the renderer's, or null when it only carries the colour.</summary>
        public MaterialPropertyBlock? GroupBlock;
        /// <summary>The colour the instance stands in for "_Color" with.</summary>
        public Color Color;
        /// <summary>For an instanced submission: its range in the frame's instance store (count 0 otherwise).</summary>
        public int BatchStart, BatchCount;
        public bool BatchColors;
        public string Label;
    }

    /// <summary>A step's draws in the order they were found, and the order they are drawn in.</summary>
    internal sealed class DrawList
    {
        public DrawItem[] Items = new DrawItem[256];
        /// <summary>
        /// Indices into Items. Sorting permutes the first Count entries and leaves the items where
        /// they are.
        /// </summary>
        public int[] Order = new int[256];
        public int Count;

        /// <summary>A cleared slot at the end, drawn last unless sorted.</summary>
        public ref DrawItem Add()
        {
            // Both arrays grow together, since Order needs an entry for each item. The resize
            // moves the items, so a reference returned earlier must not be used after another Add.
            if (Count == Items.Length) { Array.Resize(ref Items, Count * 2); Array.Resize(ref Order, Count * 2); }
            Order[Count] = Count;
            ref var it = ref Items[Count++];
            // Zero in InstanceKey and BatchCount means a plain single draw, so callers fill in
            // only what differs from that.
            it = default;
            return ref it;
        }

        /// <summary>Forgets the draws (and the references they hold).</summary>
        public void Clear() { Array.Clear(Items, 0, Count); Count = 0; }
    }

    // Sorting indices keeps the large items in place; the cached delegates read them by reference.
    private static DrawItem[] _sorted = [];
    private static readonly Comparison<int> OpaqueOrder = static (x, y) => CompareOpaque(ref _sorted[x], ref _sorted[y]);
    private static readonly Comparison<int> TransparentOrder = static (x, y) => CompareTransparent(ref _sorted[x], ref _sorted[y]);
    /// <summary>
    /// Copied from the asset once per sort, so that the comparison keeps the same rule from start
    /// to end.
    /// </summary>
    private static bool _batchOrder;

    /// <summary>
    /// Compares queue, then state group if batching is on, then instance key, then distance. Items
    /// without a key share key 0 and so are ordered front to back among themselves, which lets near
    /// surfaces hide far ones early.
    /// </summary>
    private static int CompareOpaque(ref DrawItem a, ref DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (_batchOrder && a.Group != b.Group) return a.Group.CompareTo(b.Group);
        // Draws that can share an instanced draw sit next to each other, front to back among themselves.
        if (a.InstanceKey != b.InstanceKey) return a.InstanceKey.CompareTo(b.InstanceKey);
        return a.Distance.CompareTo(b.Distance);
    }

    /// <summary>
    /// Within a queue the operands are swapped to put the farthest first: squared distances 4 and
    /// 25 are drawn as 25, then 4, so that nearer surfaces blend over farther ones.
    /// </summary>
    private static int CompareTransparent(ref DrawItem a, ref DrawItem b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);

    private static readonly DrawList Draws = new();

    /// <summary>Orders <paramref name="list"/> for drawing by <paramref name="sorting"/>.</summary>
    internal static void Sort(DrawList list, SortingCriteria sorting)
    {
        // None keeps the order in which the draws were found, which Add has already written into
        // Order.
        if (sorting == SortingCriteria.None || list.Count < 2) return;
        _batchOrder = Asset.UseSrpBatcher;
        // The cached delegates look items up through this field, so it must be set before the sort
        // starts.
        _sorted = list.Items;
        // Criteria other than None and CommonOpaque sort back to front. The span sort is not
        // stable, so items that compare equal may change places.
        list.Order.AsSpan(0, list.Count).Sort(sorting == SortingCriteria.CommonOpaque ? OpaqueOrder : TransparentOrder);
        // Drops the static reference to the item array once the delegates no longer need it.
        _sorted = [];
    }

    /// <summary>
    /// Scratch space for grouped draws, with colours at the same index as matrices. The next group
    /// writes over it, so the memory handed out in a DrawCall is good only while that draw is being
    /// submitted.
    /// </summary>
    private static Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private static Color[] _instanceColors = new Color[256];
    private static readonly MaterialPropertyBlock FallbackBlock = new();
    private static readonly HashSet<Shader> ReportedNoInstancing = [];

    /// <summary>Sets a view and projection for the following draws (also the inverse view-projection shaders read).</summary>
    internal static void SetViewProjection(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // System.Numerics multiplies row vectors, so the view is applied first and the projection
        // second.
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
        // Four speeds of the same clock: at t = 10 the shader reads (0.5, 10, 20, 30).
        g.SetVector(TimeId, new Vector4(t / 20f, t, t * 2f, t * 3f));
        var sun = RenderSettings.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            g.SetVector(SunDirection, new Vector4(Vector3.Normalize(sun.Direction), 0f));
            // Alpha is set back to 1 after the multiplication, so intensity shows in the colour
            // channels only.
            g.SetColor(SunColor, (sun.Color * sun.Intensity) with { A = 1f });
        }
        else
        {
            // Without an active sun the light is black, yet the direction stays a unit vector
            // pointing down, so shader code that normalises it does not meet a zero length.
            g.SetVector(SunDirection, new Vector4(0, -1, 0, 0));
            g.SetColor(SunColor, Color.Black);
        }
        g.SetColor(AmbientSky, RenderSettings.AmbientSkyColor);
        g.SetColor(FogColor, RenderSettings.FogColor);
        // x is the density, with negative values raised to 0, and y is the on/off switch: density
        // 0.02 with fog on gives (0.02, 1, 0, 0).
        g.SetVector(FogParams, new Vector4(MathF.Max(0f, RenderSettings.FogDensity), RenderSettings.Fog ? 1f : 0f, 0f, 0f));
        // Only a default for when nothing has set the colour yet; a colour stored by
        // CapturePendingProbes is kept.
        if (!g.Has(ReflectionColor)) g.SetColor(ReflectionColor, RenderSettings.AmbientSkyColor);
    }

    /// <summary>
    /// Answers the waiting probes with one computed colour instead of rendering the scene for them;
    /// the same colour becomes the global reflection colour.
    /// </summary>
    private static void CapturePendingProbes()
    {
        var pending = ReflectionProbe.Pending;
        // With nothing waiting, the global colour from the last capture stays in force.
        if (pending.Count == 0) return;
        // A probe sees the sky around it: the sky's tint toward the horizon, lit by the ambient light and hazed by fog.
        var sky = RenderSettings.Skybox is { } m ? m.Properties.GetColor(TintId, Color.White) : (Camera.Main?.BackgroundColor ?? RenderSettings.AmbientSkyColor);
        // For one channel with sky 0.5, ambient 0.5 and fog colour 0.9: 0.5 * 0.5 * 1.6 = 0.4, and
        // fog then moves it 40% of the way to 0.9, giving 0.6. With fog off the weight is 0 and
        // 0.4 stays.
        var c = Color.Lerp(sky * RenderSettings.AmbientSkyColor * 1.6f, RenderSettings.FogColor, RenderSettings.Fog ? 0.4f : 0f) with { A = 1f };
        for (int i = 0; i < pending.Count; i++)
        {
            var probe = pending[i];
            // A probe destroyed while it waited is skipped here and leaves the queue with the
            // others in the Clear below.
            if (!probe.IsAlive) continue;
            probe.CapturedColor = c;
            probe.RenderCount++;
        }
        pending.Clear();
        Shader.Globals.SetColor(ReflectionColor, c);
    }

    /// <summary>
    /// Draws one queue range of the current camera's culled objects with the pipeline's own pass
    /// names. It needs a current frame in Context, and the sorting also picks the layer mask:
    /// opaque for CommonOpaque, transparent for anything else.
    /// </summary>
    private static void DrawBuiltIn(RenderQueueRange range, SortingCriteria sorting)
    {
        var ds = new DrawingSettings(ShaderTagId.ForwardLit, sorting);
        ds.SetShaderPassName(1, ShaderTagId.Unlit);
        ds.SetShaderPassName(2, ShaderTagId.ForwardLegacy);
        var renderer = Context.Frame!.Data.Asset.Renderer;
        var fs = new FilteringSettings(range, sorting == SortingCriteria.CommonOpaque ? renderer.OpaqueLayerMask : renderer.TransparentLayerMask);
        // An empty mask overrides nothing, so passes keep their own state unless the renderer has
        // a default stencil, in which case only the stencil part is replaced.
        var rsb = new RenderStateBlock(RenderStateMask.Nothing);
        if (renderer.DefaultStencilState.Enabled)
        {
            rsb.Mask = RenderStateMask.Stencil;
            rsb.StencilState = renderer.DefaultStencilState;
            rsb.StencilReference = renderer.DefaultStencilReference;
        }
        DrawRenderers(Cull, ds, fs, rsb);
    }

    /// <summary>
    /// Gathers both sources of draws into the shared list before sorting, so renderers and
    /// immediate submissions interleave correctly. The list must be empty on entry, which the Clear
    /// at the end provides for the next call.
    /// </summary>
    internal static void DrawRenderers(CullingResults cull, in DrawingSettings ds, in FilteringSettings fs, in RenderStateBlock rsb)
    {
        var dev = Device;
        if (dev == null) return;
        var list = Draws;
        // Outside a frame, distances are measured from the world origin.
        var cam = Context.Frame?.Position ?? Vector3.Zero;
        // Back-to-front sorting is for blending: grouping would break it, so only other orders instance.
        bool instancing = ds.Sorting != SortingCriteria.CommonTransparent;
        for (int i = 0; i < cull.VisibleCount; i++)
        {
            var r = cull.Visible[i];
            // The mask has one bit per layer: layer 3 is tested against 1 << 3 = 8.
            if ((fs.LayerMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.RenderMesh;
            if (mesh == null) continue;
            var model = r.RenderMatrix;
            float dist = Vector3.DistanceSquared(cam, r.WorldBounds.Center);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.GetMaterialForSubMesh(s);
                if (mat == null) continue;
                AddItem(list, ds, fs, mesh, s, mat, r.PropertyBlock, model, dist, r.SceneObject.Name, instancing);
            }
        }
        var imm = Graphics.Immediate;
        for (int i = 0; i < cull.VisibleImmediateCount; i++)
        {
            ref var d = ref imm[cull.VisibleImmediate[i]];
            if ((fs.LayerMask & (1 << d.Layer)) == 0) continue;
            // A submission that brings its own instances gets no instance key, as it already is a
            // batch. When AddItem refuses the draw, the last slot belongs to another item, so the
            // batch range must not be written.
            if (!AddItem(list, ds, fs, d.Mesh, d.SubMesh, d.Material, d.Block, d.Matrix, Vector3.DistanceSquared(cam, d.WorldBounds.Center), d.Mesh.Name, instancing && d.InstanceCount == 0)) continue;
            ref var it = ref list.Items[list.Count - 1];
            it.BatchStart = d.InstanceStart; it.BatchCount = d.InstanceCount; it.BatchColors = d.HasColors;
        }
        if (list.Count == 0) return;
        Sort(list, ds.Sorting);
        EmitDraws(dev, list, rsb, null);
        list.Clear();
    }

    private static bool AddItem(DrawList list, in DrawingSettings ds, in FilteringSettings fs, Mesh mesh, int sub, Material mat, MaterialPropertyBlock? block, in Matrix4x4 model, float dist, string label, bool instancing)
    {
        if (!fs.RenderQueueRange.Contains(mat.RenderQueue)) return false;
        var drawMat = mat;
        ShaderPass? pass;
        if (ds.OverrideMaterial is { } om)
        {
            // An override changes what is drawn with, not what is chosen: the object's own shader
            // must still have one of the requested passes.
            if (ds.FindPass(mat.Shader) == null) return false;
            drawMat = om;
            // A pass index outside the override shader gives null, and the item is then left out.
            pass = (uint)ds.OverrideMaterialPass < (uint)om.Shader.PassCount ? om.Shader.Passes[ds.OverrideMaterialPass] : null;
        }
        else pass = ds.FindPass(mat.Shader);
        if (pass == null) return false;
        ref var it = ref list.Add();
        it.Mesh = mesh; it.SubMesh = sub; it.Material = drawMat; it.Pass = pass; it.Block = block; it.Model = model;
        it.Distance = dist; it.Queue = mat.RenderQueue; it.Label = label;
        // Identity hashes, not contents: two materials with equal settings still form different
        // groups.
        it.Group = RuntimeHelpers.GetHashCode(pass) * 31 + RuntimeHelpers.GetHashCode(drawMat);
        // Both the object's material and the one drawn with must allow instancing, and queues past
        // the opaque geometry are left out because their order matters for blending.
        if (instancing && pass.SupportsInstancing && mat.EnableInstancing && drawMat.EnableInstancing && mat.RenderQueue <= RenderQueue.GeometryLast)
            SetInstanceKey(ref it, drawMat, block);
        return true;
    }

    /// <summary>Makes <paramref name="it"/> groupable: same mesh, sub-mesh, pass, material and either the same block or blocks that only set "_Color".</summary>
    internal static void SetInstanceKey(ref DrawItem it, Material drawMat, MaterialPropertyBlock? block)
    {
        bool colourOnly = block == null || IsColorOnly(block.Properties);
        it.GroupBlock = colourOnly ? null : block;
        // The colour comes from the block if it sets one, else from the material, else white, so
        // each instance looks as it would when drawn alone.
        it.Color = block != null && block.Properties.Vectors.TryGetValue(ColorId, out var c) ? Color.FromVector4(c) : drawMat.Properties.GetColor(ColorId, Color.White);
        // Group already covers pass and material. Blocks that set only the colour count as no
        // block, so objects differing just in colour get the same key.
        int key = HashCode.Combine(RuntimeHelpers.GetHashCode(it.Mesh), it.SubMesh, it.Group, it.GroupBlock == null ? 0 : RuntimeHelpers.GetHashCode(it.GroupBlock));
        // 0 is reserved for items drawn on their own, so a hash that happens to be 0 becomes 1.
        it.InstanceKey = key == 0 ? 1 : key;
    }

    /// <summary>
    /// Colour is the one property carried per instance; a block that sets anything else can be
    /// shared only by items that use that very block.
    /// </summary>
    private static bool IsColorOnly(PropertySheet p) =>
        p.Matrices.Count == 0 && p.Textures.Count == 0 && p.VectorArrays.Count == 0 && (p.Vectors.Count == 0 || (p.Vectors.Count == 1 && p.Vectors.ContainsKey(ColorId)));

    /// <summary>
    /// Equal keys may be a hash collision, so the references are compared before items are merged.
    /// </summary>
    private static bool SameInstanceGroup(in DrawItem a, in DrawItem b) =>
        b.InstanceKey == a.InstanceKey && ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Material, b.Material)
        && ReferenceEquals(a.Pass, b.Pass) && ReferenceEquals(a.GroupBlock, b.GroupBlock);

    /// <summary>
    /// Draws sorted items: runs of groupable neighbours as one instanced draw each, instanced submissions
    /// as their own instanced draw, the rest one by one. <paramref name="state"/> replaces the resolved state when set.
    /// </summary>
    internal static void EmitDraws(IRenderDevice dev, DrawList list, in RenderStateBlock rsb, DrawState? state)
    {
        var items = list.Items;
        var order = list.Order;
        int n = list.Count;
        for (int i = 0; i < n;)
        {
            ref var it = ref items[order[i]];
            var st = state ?? DrawState.Resolve(it.Pass, it.Material, rsb);
            // A submission is one item holding many instances, so it is sent whole and never joins
            // a run.
            if (it.BatchCount > 0) { EmitSubmission(dev, it, st); i++; continue; }
            int end = i + 1;
            // Extends the run while neighbours match the first item: with sorted keys 7, 7, 7, 0
            // the run ends at 3, giving one draw of three instances and then a single draw. This
            // finds only adjacent matches, hence the sort by key.
            if (it.InstanceKey != 0)
                while (end < n && SameInstanceGroup(it, items[order[end]])) end++;
            int count = end - i;
            // A lone item uses its original block, because no instance colour is passed to replace
            // a "_Color" set there.
            if (count == 1)
            {
                Submit(dev, new DrawCall
                {
                    Mesh = it.Mesh, SubMesh = it.SubMesh, Model = it.Model, Material = it.Material, Pass = it.Pass, Block = it.Block, State = st, Label = it.Label,
                });
            }
            else
            {
                if (_instanceMatrices.Length < count)
                {
                    // Grows to at least double: from 256, a run of 300 gets 512 and a run of 600
                    // gets 600. Old contents are not copied, since the loop below fills what is
                    // needed.
                    int size = Math.Max(count, _instanceMatrices.Length * 2);
                    _instanceMatrices = new Matrix4x4[size];
                    _instanceColors = new Color[size];
                }
                for (int k = 0; k < count; k++)
                {
                    // Goes through the sorted order, as the members of a run need not lie next to
                    // each other in Items.
                    ref var m = ref items[order[i + k]];
                    _instanceMatrices[k] = m.Model;
                    _instanceColors[k] = m.Color;
                }
                Submit(dev, new DrawCall
                {
                    Mesh = it.Mesh, SubMesh = it.SubMesh, Model = it.Model, Material = it.Material, Pass = it.Pass, Block = it.GroupBlock, State = st, Label = it.Label,
                    InstanceMatrices = new ReadOnlyMemory<Matrix4x4>(_instanceMatrices, 0, count),
                    InstanceColors = new ReadOnlyMemory<Color>(_instanceColors, 0, count),
                });
            }
            i = end;
        }
    }

    /// <summary>
    /// Sends one immediate submission, whose instances lie in the arrays of Graphics at BatchStart
    /// for BatchCount entries. Each entry has its own matrix, and its own colour only if
    /// BatchColors is set.
    /// </summary>
    private static void EmitSubmission(IRenderDevice dev, in DrawItem it, in DrawState st)
    {
        var matrices = Graphics.InstanceMatrices;
        var colors = Graphics.InstanceColors;
        if (it.Pass.SupportsInstancing)
        {
            Submit(dev, new DrawCall
            {
                Mesh = it.Mesh, SubMesh = it.SubMesh, Model = it.Model, Material = it.Material, Pass = it.Pass, State = st, Label = it.Label,
                InstanceMatrices = new ReadOnlyMemory<Matrix4x4>(matrices, it.BatchStart, it.BatchCount),
                InstanceColors = it.BatchColors ? new ReadOnlyMemory<Color>(colors, it.BatchStart, it.BatchCount) : default,
            });
            return;
        }
        // Add succeeds only the first time a shader is seen, so the warning is not repeated for
        // each draw.
        if (ReportedNoInstancing.Add(it.Pass.Shader))
            Log.Warning($"Shader '{it.Pass.Shader.Name}' pass '{it.Pass.Tag.Name}' has no instanced variant; instanced draws of it are drawn one by one.");
        for (int k = 0; k < it.BatchCount; k++)
        {
            MaterialPropertyBlock? block = null;
            // The same block is refilled for each instance, so its colour holds only for the
            // Submit that follows. Without instance colours the material's own colour applies.
            if (it.BatchColors) { FallbackBlock.Properties.SetColor(ColorId, colors[it.BatchStart + k]); block = FallbackBlock; }
            Submit(dev, new DrawCall
            {
                Mesh = it.Mesh, SubMesh = it.SubMesh, Model = matrices[it.BatchStart + k], Material = it.Material, Pass = it.Pass, Block = block, State = st, Label = it.Label,
            });
        }
    }

    /// <summary>Draws the sky material's passes (when the camera clears to the sky) at the far plane behind what is drawn.</summary>
    internal static void DrawSky(Camera camera)
    {
        var dev = Device;
        if (dev == null || camera.ClearFlags != CameraClearFlags.Skybox || RenderSettings.Skybox is not { } mat || mat.Shader.PassCount == 0) return;
        // Every pass in order: a sky may split the screen between a full pass and cheaper ones.
        var passes = mat.Shader.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            var state = DrawState.Resolve(pass, mat, new RenderStateBlock(RenderStateMask.Nothing));
            // LessEqual lets the sky pass where depth still equals the far plane and fail behind
            // nearer geometry. Depth is not written, so later passes of the sky and later draws
            // are not blocked by it.
            state.ZTest = CompareFunction.LessEqual; state.ZWrite = false; state.Cull = CullMode.Off;
            // A null mesh marks a full-screen draw, which Submit counts as one triangle.
            Submit(dev, new DrawCall { Mesh = null, Model = Matrix4x4.Identity, Material = mat, Pass = pass, State = state, Label = "Skybox" });
        }
    }

    /// <summary>A full-screen draw of <paramref name="material"/>'s pass into the current target.</summary>
    internal static void DrawFullscreen(IRenderDevice dev, Material material, int passIndex, MaterialPropertyBlock? block, bool blend)
    {
        // The cast to unsigned also catches negative indices; a bad index is logged and nothing is
        // drawn.
        if ((uint)passIndex >= (uint)material.Shader.PassCount) { Log.Error($"Material '{material.Name}' has no pass {passIndex}."); return; }
        var pass = material.Shader.Passes[passIndex];
        var state = DrawState.Resolve(pass, material, new RenderStateBlock(RenderStateMask.Nothing));
        // Depth and culling are switched off whatever the pass asks for, so the draw covers the
        // whole target and leaves its depth as it was.
        state.ZTest = CompareFunction.Disabled; state.ZWrite = false; state.Cull = CullMode.Off;
        // Standard alpha blending: source alpha 0.25 gives a quarter of the new colour and three
        // quarters of the old. With blend false, the pass and material decide.
        if (blend) { state.Blend = true; state.Src = BlendFactor.SrcAlpha; state.Dst = BlendFactor.OneMinusSrcAlpha; }
        Submit(dev, new DrawCall { Mesh = null, Model = Matrix4x4.Identity, Material = material, Pass = pass, Block = block, State = state, Label = material.Name });
    }
}
