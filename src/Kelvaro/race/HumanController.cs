using Corvane;
using Corvane.Input;

namespace Kelvaro;

/// <summary>
/// Turns the player's racing input into the boat's throttle and steering, unchanged; also resets
/// the boat onto the racing line, pauses the game and steps the time of day.
/// </summary>
public sealed class HumanController : BaseController
{
    private InputControls? _controls;
    private float _throttle;
    private float _steering;
    private bool _paused;

    /// <summary>Last throttle value, 0 when released.</summary>
    public float ThrottleValue => _throttle;
    /// <summary>Last steering value, 0 when released.</summary>
    public float SteeringValue => _steering;
    /// <summary>True while this controller has the game paused.</summary>
    public bool Paused => _paused;
    /// <summary>This controller's own instance of the racing action set.</summary>
    public InputControls? Controls => _controls;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _controls = new InputControls();
        var boat = _controls.BoatControls;
        boat.Trottle.Performed += ctx => _throttle = ctx.ReadFloat();
        boat.Trottle.Canceled += _ => _throttle = 0f;
        boat.Steering.Performed += ctx => _steering = ctx.ReadFloat();
        boat.Steering.Canceled += _ => _steering = 0f;
        boat.Reset.Performed += _ => ResetBoat();
        boat.Pause.Performed += _ => FreezeBoat();
        _controls.DebugControls.TimeOfDay.Performed += SelectTime;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        base.OnEnabled();
        _controls?.BoatControls.Enable();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _controls?.BoatControls.Disable();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The boat leaves with its scene while paused: time runs again for whatever comes next.
        if (_paused) Time.TimeScale = 1f;
        _controls?.Dispose();
        _controls = null;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (engine == null) return;
        // Input held through the intro and the countdown moves nothing until the start.
        bool racing = RaceManager.RaceStarted;
        engine.Accelerate(racing ? _throttle : 0f);
        engine.Turn(racing ? _steering : 0f);
    }

    /// <summary>Puts the boat back on the racing line.</summary>
    public void ResetBoat() => controller?.ResetPosition();

    /// <summary>Pauses the game (time scale 0) or resumes it (time scale 1).</summary>
    public void FreezeBoat()
    {
        bool wasPaused = _paused;
        _paused = !_paused;
        Time.TimeScale = wasPaused ? 1f : 0f;
    }

    private void SelectTime(InputCallbackContext ctx)
    {
        float value = ctx.ReadFloat();
        Log.Info($"changing day time, input:{value}");
        DayNightController.SelectPreset(value);
    }
}
