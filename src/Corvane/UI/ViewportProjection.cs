using System.Numerics;
using Corvane.Rendering;

namespace Corvane.UI;

/// <summary>
/// Where world points appear on screen, for markers that follow objects. The camera looks along
/// its +z with x right and y up; its view is the inverse of its transform and its projection is a
/// perspective of <see cref="Camera.FieldOfView"/> (vertical) on the window's aspect.
/// </summary>
public static class ViewportProjection
{
    /// <summary>
    /// The viewport point of <paramref name="world"/>: x and y run 0..1 across the view (0,0 at the
    /// bottom-left, inside the camera's viewport rectangle), z is the distance in front of the
    /// camera (negative behind it, where x and y are mirrored and should not be used).
    /// </summary>
    public static Vector3 WorldToViewportPoint(Camera camera, Vector3 world)
    {
        var screen = UiSystem.ScreenSize;
        var vp = camera.Viewport;
        float aspect = screen.Y > 0 && vp.W > 0 ? screen.X * vp.Z / (screen.Y * vp.W) : 16f / 9f;
        return WorldToViewportPoint(camera.Transform.LocalToWorld, camera.FieldOfView, aspect, world);
    }

    /// <summary>The viewport point of <paramref name="world"/> for a camera placed by <paramref name="cameraToWorld"/>.</summary>
    public static Vector3 WorldToViewportPoint(in Matrix4x4 cameraToWorld, float fieldOfView, float aspect, Vector3 world)
    {
        var p = Vector3.Transform(world, Maths.Inverse(cameraToWorld));
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Maths.Deg2Rad);
        float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
        float nx = p.X / (z * tanHalf * aspect), ny = p.Y / (z * tanHalf);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, p.Z);
    }

    /// <summary>The window point (pixels, origin bottom-left) of <paramref name="world"/>; z as in <see cref="WorldToViewportPoint(Camera, Vector3)"/>.</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var v = WorldToViewportPoint(camera, world);
        var screen = UiSystem.ScreenSize;
        var vp = camera.Viewport;
        return new Vector3((vp.X + v.X * vp.Z) * screen.X, (vp.Y + v.Y * vp.W) * screen.Y, v.Z);
    }
}
