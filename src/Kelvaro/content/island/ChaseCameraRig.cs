using System.Numerics;
using Corvane;
using Corvane.Cameras;

namespace Kelvaro.Content.Island;

/// <summary>
/// The chase camera's look: behind and above the boat, damped so turns and bumps feel smooth, aiming
/// a little above the deck so the course ahead stays in view. The race widens the field of view
/// with speed from <see cref="RestFieldOfView"/>; <see cref="WaterClearance"/> keeps the view out of the sea.
/// </summary>
public static class ChaseCameraRig
{
    /// <summary>Field of view at rest, in degrees.</summary>
    public const float RestFieldOfView = 80f;

    /// <summary>Sets <paramref name="camera"/> to follow <paramref name="boat"/> with the chase look.</summary>
    public static void Configure(FollowCamera camera, Transform boat)
    {
        camera.Follow = boat;
        camera.LookAt = boat;
        camera.Offset = new Vector3(0f, 2.5f, -7.2f);
        camera.Damping = new Vector3(0.25f, 0.35f, 0.3f);
        camera.LookOffset = new Vector3(0f, 1.3f, 0f);
        camera.LookDamping = 0.08f;
        camera.FieldOfView = RestFieldOfView;
    }
}
