using System.Numerics;
using Corvane;
using Corvane.Input;
using Corvane.Physics;

/// <summary>
/// Moves a player boat from the arrow keys (the <c>Coba</c> action): the forward input is taken once,
/// when the keys go from released to pressed, while the turn input follows every change. Forces act
/// each physics step while the keys are held.
/// </summary>
public sealed class KayakController : Component
{
    /// <summary>Force per unit of forward input.</summary>
    public float moveSpeed = 5f;
    /// <summary>Torque per unit of turn input.</summary>
    public float turnSpeed = 2f;
    /// <summary>The boat's rigid body, looked up when created.</summary>
    public RigidBody? kapalRigidbody;
    /// <summary>Whether <c>Coba</c> is actuated.</summary>
    public bool isMoving;
    /// <summary>Last horizontal component read from <c>Coba</c> (right positive).</summary>
    public float turnInput;
    /// <summary>Vertical component of <c>Coba</c> read when it was first actuated (up positive).</summary>
    public float moveInput;
    /// <summary>This controller's action set, made fresh each time it is enabled.</summary>
    public NewControls? playerInputActions;
    /// <summary>The player-input component of this object, looked up when enabled.</summary>
    public PlayerInput? playerInput;

    /// <inheritdoc />
    protected override void OnCreated() => kapalRigidbody = GetComponent<RigidBody>();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var actions = playerInputActions = new NewControls();
        playerInput = GetComponent<PlayerInput>();
        var coba = actions.Player.Coba;
        coba.Started += OnMoveStarted;
        coba.Canceled += OnMoveCanceled;
        coba.Performed += OnTurnPerformed;
        actions.Player.Enable();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => playerInputActions?.Player.Disable();

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!isMoving || kapalRigidbody == null) return;
        kapalRigidbody.AddForce(Transform.Forward * moveInput * moveSpeed);
        kapalRigidbody.AddTorque(Vector3.UnitY * turnInput * turnSpeed);
    }

    private void OnMoveStarted(InputCallbackContext context)
    {
        isMoving = true;
        moveInput = context.ReadVector2().Y;
    }

    private void OnMoveCanceled(InputCallbackContext context) => isMoving = false;

    private void OnTurnPerformed(InputCallbackContext context) => turnInput = context.ReadVector2().X;
}
