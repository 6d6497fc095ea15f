using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// Something the pipeline draws: a mesh with one material per sub-mesh, culled by its object's layer,
/// its enabled state, the camera frustum and, when it belongs to one, its LOD group.
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> Active = [];
    private int _activeIndex = -1;
    private Material?[] _materials = [null];
    private bool _instanced;

    /// <summary>The material of sub-mesh 0, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set { if (_materials.Length == 0) _materials = new Material?[1]; _materials[0] = value; _instanced = false; }
    }

    /// <summary>One material per sub-mesh (a copy of the array; assign to replace them all).</summary>
    public Material?[] SharedMaterials { get => (Material?[])_materials.Clone(); set { _materials = value.Length == 0 ? [null] : (Material?[])value.Clone(); _instanced = false; } }

    /// <summary>
    /// This renderer's own material for sub-mesh 0: on first use the shared materials are copied, so
    /// per-object changes (one object's colours) touch no other renderer.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!_instanced)
            {
                for (int i = 0; i < _materials.Length; i++)
                    if (_materials[i] is { } m) _materials[i] = new Material(m) { Name = m.Name + " (Instance)" };
                _instanced = true;
            }
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;
    /// <summary>The material drawn for <paramref name="subMesh"/> (the last one when there are fewer materials than sub-meshes); null leaves the sub-mesh out.</summary>
    public virtual Material? GetMaterialForSubMesh(int subMesh) => _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>Per-renderer values over the materials' own; null for none.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; private set; }
    /// <summary>Sets (or with null clears) the per-renderer values; the block is kept by reference.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;

    /// <summary>Whether the renderer draws into the sun's shadow map.</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>Whether the renderer is darkened by the sun's shadow.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh drawn, or null (nothing drawn).</summary>
    public abstract Mesh? RenderMesh { get; }
    /// <summary>Object-to-world matrix the mesh is drawn with.</summary>
    public virtual Matrix4x4 RenderMatrix => Transform.LocalToWorld;
    /// <summary>World-space box around what is drawn.</summary>
    public virtual Bounds WorldBounds => RenderMesh is { } m ? m.Bounds.Transformed(RenderMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    internal LodGroup? LodGroup;
    internal int LodLevel;

    /// <summary>True while enabled on an active object (the pipeline's candidates).</summary>
    public bool IsRegistered => _activeIndex >= 0;

    /// <summary>Called for each camera that found the renderer visible, before it draws (camera-facing geometry).</summary>
    protected internal virtual void PrepareForCamera(Camera camera) { }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (_activeIndex >= 0) return;
        _activeIndex = Active.Count;
        Active.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (_activeIndex < 0) return;
        // Swap-remove keeps removal constant-time; order of candidates does not matter (draws are sorted).
        int last = Active.Count - 1;
        var moved = Active[last];
        Active[_activeIndex] = moved;
        moved._activeIndex = _activeIndex;
        Active.RemoveAt(last);
        _activeIndex = -1;
    }
}
