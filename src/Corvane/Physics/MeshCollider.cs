using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Physics;

/// <summary>
/// Static triangle-mesh geometry (terrain, rocks). Always static: on an object with a rigid body
/// it still stays where its transform puts it. Set the triangles with <see cref="SetMesh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    /// <summary>Number of triangles in the mesh.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Uses <paramref name="vertices"/> (object-local) and triangle <paramref name="indices"/> (three per triangle); the arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"MeshCollider on '{Name}': {indices.Length} indices is not a whole number of triangles; mesh ignored.");
            return;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] < (uint)vertices.Length) continue;
            Log.Error($"MeshCollider on '{Name}': index {indices[i]} is outside the {vertices.Length} vertices; mesh ignored.");
            return;
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = ((_vertices[i] + Center) * scale).ToJ();
        var mesh = new TriangleMesh(verts, _indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
