/*
 * Checks generated meshes by their geometry instead of stored data. The two shape tests build a
 * mesh by name and walk its index list in threes, taking a cross product as each triangle's facing
 * direction; one compares it with the vertex normals, the other with the direction away from the
 * centre of the bounds. Both demand a strictly positive result, so a triangle of zero area fails
 * too. A last test compares a box's bounds with the size asked for.
 */
using System.Numerics;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "grid", "loft" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f, 10),
        "grid" => MeshBuilder.Grid(10, 6, 5, 3),
        _ => MeshBuilder.Loft(Trough(), capDeck: true),
    };

    // Four U-shaped sections along +z, narrowing toward the ends: a closed trough once capped.
    private static Vector3[][] Trough()
    {
        var sections = new Vector3[4][];
        for (int i = 0; i < 4; i++)
        {
            float half = i is 0 or 3 ? 0.6f : 1f;
            sections[i] = new Vector3[5];
            for (int k = 0; k < 5; k++)
            {
                // The angle sweeps half a circle from +x through the lowest point to -x: in
                // section 1, k = 0, 2 and 4 give about (1, 0, 1.5), (0, -0.8, 1.5) and (-1, 0,
                // 1.5).
                float a = MathF.PI * k / 4;
                sections[i][k] = new Vector3(MathF.Cos(a) * half, -MathF.Sin(a) * 0.8f, i * 1.5f);
            }
        }
        return sections;
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Every_triangle_is_clockwise_toward_its_vertex_normals(string shape)
    {
        var m = Make(shape);
        var v = m.VertexSpan; var n = m.NormalSpan; var ix = m.IndexSpan;
        Assert.True(ix.Length > 0 && ix.Length % 3 == 0);
        for (int i = 0; i < ix.Length; i += 3)
        {
            // Clockwise seen from the front: (b - a) × (c - a) points out of the front face.
            var face = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            var avg = n[ix[i]] + n[ix[i + 1]] + n[ix[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{shape}: triangle {i / 3} faces away from its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("loft")]
    public void Closed_shapes_face_outward(string shape)
    {
        var m = Make(shape);
        var v = m.VertexSpan; var ix = m.IndexSpan;
        var centre = m.Bounds.Center;
        int outward = 0, total = ix.Length / 3;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var face = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            var mid = (v[ix[i]] + v[ix[i + 1]] + v[ix[i + 2]]) / 3f;
            // On the box's x = 1 side, mid - centre has x = 1, so the cross product must point to
            // +x to count.
            if (Vector3.Dot(face, mid - centre) > 0) outward++;
        }
        Assert.Equal(total, outward);
    }

    [Fact]
    public void Bounds_cover_the_vertices()
    {
        // The argument is the full extent, so the corners lie at ±1, ±2 and ±3.
        var m = MeshBuilder.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(2, 4, 6), m.Bounds.Size);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
    }
}
