using System.Numerics;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "grid", "hull" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f, 10),
        "grid" => MeshBuilder.Grid(10, 6, 5, 3),
        _ => MeshBuilder.Hull(4f, 1.5f, 0.7f, 8, 5),
    };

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
    [InlineData("hull")]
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
            if (Vector3.Dot(face, mid - centre) > 0) outward++;
        }
        Assert.Equal(total, outward);
    }

    [Fact]
    public void Hull_deck_faces_up_and_keel_lies_below_it()
    {
        var m = MeshBuilder.Hull(4f, 1.5f, 0.7f, 8, 5);
        var n = m.NormalSpan; var v = m.VertexSpan;
        float top = m.Bounds.Max.Y;
        int up = 0;
        for (int i = 0; i < v.Length; i++) if (n[i].Y > 0.99f) up++;
        Assert.True(up >= 4 * 7, "the deck should be made of upward quads");
        Assert.True(m.Bounds.Min.Y < -0.6f && top < 0.3f);
    }

    [Fact]
    public void Bounds_cover_the_vertices()
    {
        var m = MeshBuilder.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(2, 4, 6), m.Bounds.Size);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
    }
}
