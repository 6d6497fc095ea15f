using System.Collections;
using Corvane;
using Corvane.Animation;
using Corvane.Cameras;
using Corvane.Input;
using Corvane.Physics;

/// <summary>
/// Animates the long boat's crew: a paddle control sets one trigger on each of the fifty rowers and
/// switches the current camera's look input off; its release withdraws the trigger, restores the
/// look input and restarts the quiet time after which every rower returns to idle. The dancer
/// dances on T. It moves nothing.
/// </summary>
public sealed class KapalController : Component
{
    /// <summary>Rowers driven: entries 0 to 49 of <see cref="animoz"/>.</summary>
    public const int CrewSize = 50;
    /// <summary>Trigger of the paddle stroke.</summary>
    public const string PaddleTrigger = "Dayung1";
    /// <summary>Trigger of the backing stroke.</summary>
    public const string BackTrigger = "Mundur";
    /// <summary>Trigger of the sideways shift (both the right and the left control).</summary>
    public const string ShiftTrigger = "Geser";
    /// <summary>Trigger that sends a rower back to the rest pose.</summary>
    public const string IdleTrigger = "ReturnToIdle";
    /// <summary>Trigger of the dance.</summary>
    public const string DanceTrigger = "tari1";

    /// <summary>Index into <see cref="cider"/> of the camera input provider in use.</summary>
    public int currentIndex = 0;
    /// <summary>The rowers' animation controllers (the scene fills entries 0 to 49).</summary>
    public AnimationController?[] animoz = [];
    /// <summary>The dancer's animation controller.</summary>
    public AnimationController? tarianim;
    /// <summary>The player-input component of this object, looked up when created.</summary>
    public PlayerInput? playerInput;
    /// <summary>This controller's own action set.</summary>
    public NewControls? playerInputActions;
    /// <summary>The rigid body of this object, looked up when created.</summary>
    public RigidBody? kapalrigi;
    /// <summary>The idle-timeout routine started last, if any.</summary>
    public Routine? idleTimeoutRoutine;
    /// <summary>Quiet seconds (scaled time) after a release before the rowers return to idle.</summary>
    public float idleTimeoutDuration = 1f;
    /// <summary>One camera input provider per selectable camera.</summary>
    public CameraInputProvider?[] cider = [];

    /// <summary>Makes provider <paramref name="keberapa"/> the current one: it is enabled, every other provider disabled.</summary>
    public void pilihkesedihan(int keberapa)
    {
        currentIndex = keberapa;
        SetProvider(keberapa, true);
        DisableAllExceptCurrent();
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        kapalrigi = GetComponent<RigidBody>();
        playerInput = GetComponent<PlayerInput>();
        if (animoz.Length < CrewSize) Log.Error($"KapalController on '{Name}' has {animoz.Length} rowers; it drives {CrewSize}.");
        var actions = playerInputActions = new NewControls();
        var player = actions.Player;
        player.MoveA.Performed += _ => StartPaddleAnimation();
        player.MoveA.Canceled += _ => StopPaddleAnimation();
        player.AnimR.Performed += _ => StartPaddleAnimationR();
        player.AnimR.Canceled += _ => StopPaddleAnimationR();
        player.AnimL.Performed += _ => StartPaddleAnimationL();
        player.AnimL.Canceled += _ => StopPaddleAnimationL();
        player.MoveS.Performed += _ => StartPaddleAnimationS();
        player.MoveS.Canceled += _ => StopPaddleAnimationS();
        player.Tari.Performed += _ => Tari();
        player.Tari.Canceled += _ => noTari();
        player.Slider.Performed += _ => SliderGas();
        player.Slider.Canceled += _ => UnSliderGas();
        player.Enable();
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => playerInputActions?.Disable();

    private void StartPaddleAnimation() => StartStroke(PaddleTrigger);
    private void StopPaddleAnimation() => StopStroke(PaddleTrigger);
    private void StartPaddleAnimationS() => StartStroke(BackTrigger);
    private void StopPaddleAnimationS() => StopStroke(BackTrigger);
    private void StartPaddleAnimationR() => StartStroke(ShiftTrigger);
    private void StopPaddleAnimationR() => StopStroke(ShiftTrigger);
    private void StartPaddleAnimationL() => StartStroke(ShiftTrigger);
    private void StopPaddleAnimationL() => StopStroke(ShiftTrigger);

    // The dancer's graph decides what the second trigger (on release) does.
    private void Tari() => tarianim?.SetTrigger(DanceTrigger);
    private void noTari() => tarianim?.SetTrigger(DanceTrigger);

    private void SliderGas() => SetProvider(currentIndex, false);
    private void UnSliderGas() => SetProvider(currentIndex, true);

    private void StartStroke(string trigger)
    {
        SliderGas();
        int n = Math.Min(CrewSize, animoz.Length);
        for (int i = 0; i < n; i++) animoz[i]?.SetTrigger(trigger);
    }

    private void StopStroke(string trigger)
    {
        UnSliderGas();
        int n = Math.Min(CrewSize, animoz.Length);
        for (int i = 0; i < n; i++) animoz[i]?.ResetTrigger(trigger);
        ResetIdleTimeout();
    }

    private void DisableAllExceptCurrent()
    {
        for (int i = 0; i < cider.Length; i++)
            if (i != currentIndex) SetProvider(i, false);
    }

    private void ResetIdleTimeout()
    {
        if (idleTimeoutRoutine != null) StopRoutine(idleTimeoutRoutine);
        idleTimeoutRoutine = StartRoutine(IdleTimeout());
    }

    private IEnumerator IdleTimeout()
    {
        yield return new WaitSeconds(idleTimeoutDuration);
        int n = Math.Min(CrewSize, animoz.Length);
        for (int i = 0; i < n; i++) animoz[i]?.SetTrigger(IdleTrigger);
    }

    private void SetProvider(int index, bool enabled)
    {
        if ((uint)index < (uint)cider.Length && cider[index] is { } provider) provider.Enabled = enabled;
    }
}
