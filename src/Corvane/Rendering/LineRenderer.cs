using System.Numerics;

namespace Corvane.Rendering;

/// <summary>How a line's ribbon is turned.</summary>
public enum LineAlignment
{
    /// <summary>The ribbon faces the camera that draws it.</summary>
    View,
    /// <summary>The ribbon lies across the object's own z axis (a flat trail when the object is turned to face down).</summary>
    TransformZ,
}

/// <summary>
/// A ribbon through a list of points, with a width that runs from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/> and a colour from <see cref="StartColor"/> to <see cref="EndColor"/>.
/// Points are world positions unless <see cref="UseWorldSpace"/> is off. The ribbon mesh is kept
/// and rebuilt in place, so changing points every frame allocates nothing once it has grown.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[4];
    private int _count;
    private readonly Mesh _mesh = new("Line");
    private Vector3[] _verts = [];
    private Vector2[] _uvs = [];
    private Color32[] _cols = [];
    private int[] _tris = [];
    private bool _dirty = true;
    private Bounds _bounds;

    /// <summary>A line renderer with a dynamic ribbon mesh.</summary>
    public LineRenderer() => _mesh.MarkDynamic();

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) { Array.Resize(ref _points, Math.Max(value, _points.Length * 2)); SizeRibbon(_points.Length); }
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value; _dirty = true;
        }
    }
    /// <summary>Width at the first point.</summary>
    public float StartWidth { get; set; } = 1f;
    /// <summary>Width at the last point.</summary>
    public float EndWidth { get; set; } = 1f;
    /// <summary>Multiplies both widths.</summary>
    public float WidthMultiplier { get; set; } = 1f;
    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>True: points are world positions; false: local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>How the ribbon is turned.</summary>
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>
    /// Makes room for <paramref name="positions"/> points up front (the point list, the ribbon's
    /// arrays and its mesh), so a line that grows to that length later allocates nothing then.
    /// </summary>
    public void Reserve(int positions)
    {
        if (positions <= _points.Length && positions * 2 <= _verts.Length) return;
        if (positions > _points.Length) Array.Resize(ref _points, positions);
        int nv = positions * 2, ni = Math.Max(0, positions - 1) * 6;
        if (_verts.Length < nv) { _verts = new Vector3[nv]; _uvs = new Vector2[nv]; _cols = new Color32[nv]; }
        if (_tris.Length < ni) _tris = new int[ni];
        // Size the mesh's own arrays with a throw-away ribbon (all indices 0), then empty it.
        _mesh.SetVertices(_verts);
        _mesh.SetUVs(_uvs);
        _mesh.SetColors(_cols);
        Array.Clear(_tris);
        _mesh.SetTriangles(_tris, 0);
        _mesh.Clear();
        _dirty = true;
    }

    /// <summary>Sets point <paramref name="index"/>; out-of-range indices are reported and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) { Log.Error($"LineRenderer on '{Name}': position {index} is outside its {_count} positions."); return; }
        _points[index] = position; _dirty = true;
    }

    /// <summary>Point <paramref name="index"/> (zero when out of range).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
        _dirty = true;
    }

    /// <inheritdoc />
    public override Mesh? RenderMesh => _count >= 2 ? _mesh : null;
    /// <inheritdoc />
    public override Matrix4x4 RenderMatrix => UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            if (_dirty) ComputeBounds();
            return UseWorldSpace ? _bounds : _bounds.Transformed(Transform.LocalToWorld);
        }
    }

    private void ComputeBounds()
    {
        _bounds = Bounds.FromPoints(_points.AsSpan(0, _count));
        float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f;
        _bounds.Extents += new Vector3(w);
    }

    // Sizes the ribbon and its mesh for as many points as the list holds, when the list grows rather
    // than when the line is first drawn in view.
    private void SizeRibbon(int points)
    {
        int nv = points * 2, ni = Math.Max(0, points - 1) * 6;
        if (_verts.Length >= nv && _tris.Length >= ni) return;
        _verts = new Vector3[nv]; _uvs = new Vector2[nv]; _cols = new Color32[nv];
        _tris = new int[ni];
        _mesh.SetVertices(_verts);
        _mesh.SetUVs(_uvs);
        _mesh.SetColors(_cols);
        _mesh.SetTriangles(_tris, 0);
    }

    /// <inheritdoc />
    protected internal override void PrepareForCamera(Camera camera)
    {
        if (_count < 2) return;
        if (!_dirty && Alignment == LineAlignment.TransformZ) return;
        if (_dirty) ComputeBounds();
        _dirty = false;
        int nv = _count * 2, ni = (_count - 1) * 6;
        SizeRibbon(_count);

        // The facing direction in the points' space.
        var toLocal = UseWorldSpace ? Matrix4x4.Identity : Transform.WorldToLocal;
        var camPos = Vector3.Transform(camera.Transform.Position, toLocal);
        var planeNormal = UseWorldSpace ? Transform.Forward : Vector3.UnitZ;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[i];
            var dir = _points[Math.Min(i + 1, _count - 1)] - _points[Math.Max(i - 1, 0)];
            var facing = Alignment == LineAlignment.View ? camPos - p : planeNormal;
            var side = Vector3.Cross(dir, facing);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float t = (float)i / (_count - 1);
            float w = Maths.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier * 0.5f;
            var c = Color32.From(Color.Lerp(StartColor, EndColor, t));
            _verts[i * 2] = p - side * w; _verts[i * 2 + 1] = p + side * w;
            _uvs[i * 2] = new Vector2(t, 0); _uvs[i * 2 + 1] = new Vector2(t, 1);
            _cols[i * 2] = c; _cols[i * 2 + 1] = c;
        }
        for (int i = 0; i < _count - 1; i++)
        {
            int a = i * 2, k = i * 6;
            _tris[k] = a; _tris[k + 1] = a + 2; _tris[k + 2] = a + 1;
            _tris[k + 3] = a + 1; _tris[k + 4] = a + 2; _tris[k + 5] = a + 3;
        }
        _mesh.SetVertices(_verts.AsSpan(0, nv));
        _mesh.SetUVs(_uvs.AsSpan(0, nv));
        _mesh.SetColors(_cols.AsSpan(0, nv));
        _mesh.SetTriangles(_tris.AsSpan(0, ni), 0);
        _mesh.Bounds = _bounds;
    }
}
