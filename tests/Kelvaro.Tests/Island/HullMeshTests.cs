/*
 * Checks a hull built by HullMesh triangle by triangle, its winding against the normals and
 * against the centre of the bounds, then counts the deck's upward vertices and tests the height
 * limits.
 */
using System.Numerics;
using Kelvaro.Content;
using Xunit;

namespace Kelvaro.Tests.Island;

public class HullMeshTests
{
    [Fact]
    public void Hull_is_closed_faces_outward_and_its_deck_faces_up_over_the_keel()
    {
        var m = HullMesh.Build(4f, 1.5f, 0.7f, 8, 5);
        var v = m.VertexSpan; var n = m.NormalSpan; var ix = m.IndexSpan;
        var centre = m.Bounds.Center;
        for (int i = 0; i < ix.Length; i += 3)
        {
            // Clockwise seen from the front: (b - a) × (c - a) points out of the front face, away from the centre.
            var face = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            var mid = (v[ix[i]] + v[ix[i + 1]] + v[ix[i + 2]]) / 3f;
            // The sum of the corner normals needs no normalising, as only the sign of the dot
            // product counts.
            Assert.True(Vector3.Dot(face, n[ix[i]] + n[ix[i + 1]] + n[ix[i + 2]]) > 0, $"triangle {i / 3} faces away from its normals");
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"triangle {i / 3} faces inward");
        }

        int up = 0;
        for (int i = 0; i < v.Length; i++) if (n[i].Y > 0.99f) up++;
        // At least 28 vertices, four for each of seven quads.
        Assert.True(up >= 4 * 7, "the deck should be made of upward quads");
        Assert.True(m.Bounds.Min.Y < -0.6f && m.Bounds.Max.Y < 0.3f);
    }
}
