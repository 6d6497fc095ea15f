using Corvane.Backends.Headless;
using Corvane.Backends.Raylib;
using Corvane.Rendering;

namespace Corvane.Backends;

/// <summary>
/// Plugs the engine's subsystems into the frame loop: the one place where the four frame stages
/// (input, physics, rendering, UI) are installed. Hosts call one of these after
/// <see cref="Runtime.Reset"/> and before the first frame.
/// </summary>
public static class EngineServices
{
    /// <summary>Installs the subsystems for a run without a window (tests, simulation).</summary>
    public static void InstallHeadless() =>
        Install(null, new HeadlessRenderDevice(), new UI.RecordingUiRenderer(), new UI.ManualPointerSource());

    /// <summary>Installs the subsystems for a run in the desktop window (after the window is open).</summary>
    public static void InstallWindowed() =>
        Install(new RaylibInput(), new GlRenderDevice(), new RaylibUiRenderer(), new RaylibUiPointerSource());

    private static void Install(Input.IInputPoller? input, IRenderDevice device, UI.IUiRenderer ui, UI.IPointerSource pointer)
    {
        Runtime.InputStage = Input.InputSystem.Install(input);
        Runtime.PhysicsStage = new Physics.PhysicsWorld();
        Runtime.RenderStage = VxpPipeline.Install(device);
        Runtime.UIStage = UI.UiSystem.Install(ui, pointer);
    }
}
