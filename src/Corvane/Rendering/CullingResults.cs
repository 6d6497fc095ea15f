using System.Numerics;

namespace Corvane.Rendering;

/// <summary>What one camera sees: its visible renderers and immediate draws, found by layer mask, enabled state, LOD and frustum.</summary>
public sealed class CullingResults
{
    internal Renderer[] Visible = new Renderer[256];
    internal int VisibleCount;
    internal int[] VisibleImmediate = new int[64];
    internal int VisibleImmediateCount;

    /// <summary>Number of visible renderers.</summary>
    public int VisibleRendererCount => VisibleCount;
    /// <summary>Number of visible immediate draws.</summary>
    public int VisibleImmediateDrawCount => VisibleImmediateCount;
    /// <summary>Visible renderer <paramref name="i"/>.</summary>
    public Renderer GetVisibleRenderer(int i) => Visible[i];
    /// <summary>True when <paramref name="r"/> is among the visible renderers.</summary>
    public bool Contains(Renderer r)
    {
        for (int i = 0; i < VisibleCount; i++) if (ReferenceEquals(Visible[i], r)) return true;
        return false;
    }

    /// <summary>Finds the renderers and immediate draws <paramref name="camera"/> sees through <paramref name="frustum"/>.</summary>
    internal void Cull(Camera camera, in Frustum frustum)
    {
        Array.Clear(Visible, 0, VisibleCount);
        VisibleCount = 0; VisibleImmediateCount = 0;
        int mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        var far = camera.LayerCullDistances;
        var all = Renderer.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || !r.SceneObject.ActiveInHierarchy) continue;
            if (r.LodGroup is { } g && g.IsAlive && g.SelectLevel(camera) != r.LodLevel) continue;
            if (r.RenderMesh == null) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            float limit = far[r.SceneObject.Layer];
            if (limit > 0f && Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max)) > limit * limit) continue;
            if (VisibleCount == Visible.Length) Array.Resize(ref Visible, Visible.Length * 2);
            Visible[VisibleCount++] = r;
        }
        var imm = Graphics.Immediate;
        for (int i = 0; i < Graphics.ImmediateCount; i++)
        {
            ref var d = ref imm[i];
            if (d.Camera != null && !ReferenceEquals(d.Camera, camera)) continue;
            if ((mask & (1 << d.Layer)) == 0 || !frustum.Intersects(d.WorldBounds)) continue;
            if (VisibleImmediateCount == VisibleImmediate.Length) Array.Resize(ref VisibleImmediate, VisibleImmediate.Length * 2);
            VisibleImmediate[VisibleImmediateCount++] = i;
        }
    }
}
