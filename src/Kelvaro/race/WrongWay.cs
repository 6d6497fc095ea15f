using System.Numerics;

namespace Kelvaro;

/// <summary>
/// Decides when a boat is going the wrong way round: heading against the course while moving for
/// longer than <see cref="Delay"/>. The warning clears the moment the boat points along the course
/// again or stops.
/// </summary>
public sealed class WrongWayDetector
{
    /// <summary>Seconds of heading against the course before the warning shows.</summary>
    public const float Delay = 1.5f;
    /// <summary>Below this speed (m/s) a boat counts as stopped.</summary>
    public const float MovingSpeed = 1f;
    // Against the course: more than about 100 degrees off it.
    private const float AgainstDot = -0.17f;

    private float _against;

    /// <summary>True while the warning shows.</summary>
    public bool Warning { get; private set; }

    /// <summary>Forgets the time spent against the course.</summary>
    public void Clear() { _against = 0f; Warning = false; }

    /// <summary>Advances by <paramref name="dt"/> with the boat's heading, velocity and the course direction where it is; returns <see cref="Warning"/>.</summary>
    public bool Update(Vector3 heading, Vector3 velocity, Vector3 course, float dt)
    {
        heading.Y = 0f; velocity.Y = 0f; course.Y = 0f;
        bool moving = velocity.LengthSquared() > MovingSpeed * MovingSpeed;
        bool against = moving && heading.LengthSquared() > 1e-6f && course.LengthSquared() > 1e-6f
            && Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(course)) < AgainstDot;
        _against = against ? _against + dt : 0f;
        Warning = _against > Delay;
        return Warning;
    }

    /// <summary>The direction of travel of <paramref name="track"/> at its racing line point nearest <paramref name="position"/>.</summary>
    public static Vector3 CourseAt(WaypointGroup track, Vector3 position)
    {
        track.GetClosestPointOnPath(position, out var pair);
        return pair.B.point - pair.A.point;
    }
}
