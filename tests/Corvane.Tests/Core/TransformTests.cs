/*
 * Checks how transforms combine position, rotation and scale through a parent, and how the child
 * list behaves when order or parent changes. Each test builds its own objects in a fresh
 * HeadlessHost, and vectors are compared through a shared tolerance helper because rotation leaves
 * small floating-point errors.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void Child_follows_parent_and_world_to_local_inverts()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The offset (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0),
        // then moved by the parent's (5, 0, 0) to (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Only the parent moves, so a stale world position in the child would fail the next check.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a"); a.Transform.Position = new Vector3(10, 0, 0); a.Transform.Rotation = Maths.Euler(0, 45, 0);
        var kept = new SceneObject("kept"); kept.Transform.Position = new Vector3(1, 2, 3);
        var local = new SceneObject("local"); local.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        local.Transform.SetParent(a.Transform, keepWorldPlacement: false);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // The new parent is turned by 45 degrees, so the local rotation must undo that for the
        // world rotation to stay at identity.
        Assert.True(Maths.Angle(Quaternion.Identity, kept.Transform.Rotation) < 0.01f);
        Near(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(1, 2, 3)), local.Transform.Position);
    }

    [Fact]
    public void Sibling_index_get_and_set_reorder_children()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        var x = new SceneObject("x", p.Transform); var y = new SceneObject("y", p.Transform); var z = new SceneObject("z", p.Transform);
        z.Transform.SetSiblingIndex(0);
        Assert.Equal(["z", "x", "y"], p.Transform.Children.Select(c => c.Name));
        // Inserting z in front pushed y from index 1 to 2.
        Assert.Equal(2, y.Transform.GetSiblingIndex());
        z.Transform.SetAsLastSibling();
        Assert.Equal(["x", "y", "z"], p.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a"); var b = new SceneObject("b", a.Transform);
        // Accepting this would close a loop, a under b under a. The call leaves a without a parent
        // and logs an error instead of throwing.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.True(host.Captured.Has(LogLevel.Error, "descendant"));
    }
}
