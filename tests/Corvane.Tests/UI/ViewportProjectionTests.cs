/*
 * Checks how a camera maps world points to viewport fractions and screen pixels, using one camera
 * on a headless host. The camera first looks along +z from z -10, then is turned to face +x for
 * the remaining asserts, so their order matters.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Corvane.UI;
using Xunit;

namespace Corvane.Tests.UI;

public class ViewportProjectionTests
{
    [Fact]
    public void Points_project_into_the_viewport_by_field_of_view_and_aspect()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;                                   // tan(45°) = 1
        cam.Transform.Position = new Vector3(0, 0, -10);
        float aspect = 1280f / 720f;

        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), ViewportProjection.WorldToViewportPoint(cam, Vector3.Zero));
        var up = ViewportProjection.WorldToViewportPoint(cam, new Vector3(0, 5, 0));
        Assert.Equal(0.75f, up.Y, 4);                            // half way to the top edge
        // At depth 10 the view reaches 10 units up and 10 * 1.7778 = 17.78 units sideways, so this
        // point gives 0.5 + 0.5 = 1.
        var right = ViewportProjection.WorldToViewportPoint(cam, new Vector3(10 * aspect, 0, 0));
        Assert.Equal(1f, right.X, 4);                            // on the right edge
        Assert.True(ViewportProjection.WorldToViewportPoint(cam, new Vector3(0, 0, -20)).Z < 0);

        // Turned to look along +x, a point on +x is centred.
        cam.Transform.Rotation = Maths.Euler(new Vector3(0, 90, 0));
        var ahead = ViewportProjection.WorldToViewportPoint(cam, new Vector3(20, 0, -10));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(20f, ahead.Z, 3);

        // The centred point lands at half of 1280 by 720, which ties this assert to the host's
        // screen size.
        var screen = ViewportProjection.WorldToScreenPoint(cam, new Vector3(20, 0, -10));
        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
    }
}
