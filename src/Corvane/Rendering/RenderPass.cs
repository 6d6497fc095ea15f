namespace Corvane.Rendering;

/// <summary>
/// A step of a camera's rendering, run at its <see cref="InjectionPoint"/>. For each camera the
/// pipeline calls <see cref="OnCameraSetup"/> on every enqueued pass, then per pass in key order
/// <see cref="Configure"/> and <see cref="Execute"/>, then <see cref="OnCameraCleanup"/> on every pass.
/// </summary>
public abstract class RenderPass
{
    internal bool HasTarget;
    internal RenderTargetIdentifier ConfiguredTarget;
    internal ClearFlag ConfiguredClear;
    internal Color ConfiguredClearColor;

    /// <summary>A pass named after its type, at <see cref="InjectionPoint.AfterRenderingOpaques"/>.</summary>
    protected RenderPass() => Name = GetType().Name;

    /// <summary>A name for logs and the recorded pass order.</summary>
    public string Name { get; set; }
    /// <summary>
    /// The <see cref="FrameTimings"/> section the pass's set-up, clear and work are timed in
    /// (from <see cref="FrameTimings.Section"/>); −1, the default, leaves the pass untimed.
    /// </summary>
    public int TimingSection { get; set; } = -1;
    /// <summary>When the pass runs (an ordering key).</summary>
    public InjectionPoint InjectionPoint { get; set; } = InjectionPoint.AfterRenderingOpaques;

    /// <summary>Before the camera's passes run: set values the whole camera needs.</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }
    /// <summary>Right before <see cref="Execute"/>: ask for temporary targets, choose the target and clear.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTargetDescriptor cameraTargetDescriptor) { }
    /// <summary>Records and submits the pass's work.</summary>
    public abstract void Execute(RenderContext context, ref RenderingData renderingData);
    /// <summary>After the camera: release what the pass asked for.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd) { }

    /// <summary>Makes <paramref name="target"/> the pass's render target (otherwise it draws into the camera's).</summary>
    protected void ConfigureTarget(RenderTargetIdentifier target) { ConfiguredTarget = target; HasTarget = true; }
    /// <summary>Clears the pass's target before it runs.</summary>
    protected void ConfigureClear(ClearFlag flags, Color color) { ConfiguredClear = flags; ConfiguredClearColor = color; }

    internal void ResetTarget() { HasTarget = false; ConfiguredClear = ClearFlag.None; }
}
