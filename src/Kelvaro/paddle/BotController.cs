using System.Numerics;
using Corvane;
using Corvane.Physics;

/// <summary>
/// Drives a computer boat along its waypoints: each physics step it pushes towards the current
/// waypoint and turns at a constant rate; within 0.1 of a waypoint it moves on to the next, and at
/// the last one it is held still.
/// </summary>
public sealed class BotController : Component
{
    private const float ReachDistance = 0.1f;

    /// <summary>The route, in order.</summary>
    public Transform?[] waypoints = [];
    /// <summary>Force towards the current waypoint.</summary>
    public float moveForce = 5f;
    /// <summary>Constant torque about the world's vertical axis.</summary>
    public float rotationForce = 2f;
    /// <summary>Index of the waypoint being approached.</summary>
    public int currentWaypointIndex = 0;
    /// <summary>The bot's rigid body, looked up on the first frame.</summary>
    public RigidBody? botRigidbody;

    /// <inheritdoc />
    protected override void OnFirstFrame() => botRigidbody = GetComponent<RigidBody>();

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (currentWaypointIndex >= waypoints.Length || botRigidbody == null) return;
        var waypoint = waypoints[currentWaypointIndex];
        if (waypoint == null) return;
        var target = waypoint.Position;
        var position = Transform.Position;
        var offset = target - position;
        float distance = offset.Length();
        var direction = distance > 0.00001f ? offset / distance : Vector3.Zero;
        botRigidbody.AddTorque(new Vector3(0f, rotationForce, 0f));
        botRigidbody.AddForce(direction * moveForce);
        if (distance >= ReachDistance) return;
        if (currentWaypointIndex == waypoints.Length - 1)
        {
            botRigidbody.Velocity = Vector3.Zero;
            botRigidbody.AngularVelocity = Vector3.Zero;
        }
        else currentWaypointIndex++;
    }
}
