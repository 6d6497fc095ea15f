using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// View and projection matrices in the engine's row-vector form for GL clip space (depth −1..1).
/// The view is the inverse camera placement followed by a z flip, so view space looks down −z as
/// GL's projection expects; with that flip the on-screen winding is kept, and clockwise fronts stay
/// clockwise on screen.
/// </summary>
public static class CameraMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World-to-view for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Maths.Inverse(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position)) * FlipZ;

    /// <summary>Perspective projection: vertical field of view in degrees, width / height, near and far distances.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 0.01f, 179f) * 0.5f * Maths.Deg2Rad);
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        near = MathF.Max(1e-4f, near); far = MathF.Max(near * 1.001f, far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Orthographic projection of a <paramref name="width"/> × <paramref name="height"/> box from <paramref name="near"/> to <paramref name="far"/>.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
