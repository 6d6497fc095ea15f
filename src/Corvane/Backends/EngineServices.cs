using Corvane.Backends.Headless;
using Corvane.Backends.Raylib;
using Corvane.Rendering;

namespace Corvane.Backends;

/// <summary>
/// Plugs the engine's subsystems into the frame loop. Hosts call one of these after
/// <see cref="Runtime.Reset"/> and before the first frame; each subsystem adds its stage here.
/// </summary>
public static class EngineServices
{
    /// <summary>
    /// Installs the subsystems for a run without a window. Tests drive the UI's pointer by hand (a
    /// <see cref="UI.ManualPointerSource"/>); with <paramref name="uiFromInput"/> the UI reads the input
    /// system instead, as in the window, so an input script drives menus in a simulated run too.
    /// Without <paramref name="picture"/> the render stage draws nothing at all (the device records
    /// no frames): for runs that only simulate.
    /// </summary>
    public static void InstallHeadless(bool uiFromInput = false, bool picture = true)
    {
        Input.InputSystem.Install(null);
        Runtime.PhysicsStage = new Physics.PhysicsWorld();
        var device = new HeadlessRenderDevice();
        Runtime.RenderStage = picture ? VxpPipeline.Install(device) : VxpPipeline.InstallWithoutPicture(device);
        UI.UiSystem.Install(new UI.RecordingUiRenderer(), uiFromInput ? new UI.InputPointerSource() : new UI.ManualPointerSource());
        Audio.AudioSystem.Install(null);
    }

    /// <summary>Installs the subsystems for a run in the desktop window (after the window is open).</summary>
    public static void InstallWindowed()
    {
        InstallDesktopInput(new RaylibRawInput());
        Runtime.PhysicsStage = new Physics.PhysicsWorld();
        Runtime.RenderStage = VxpPipeline.Install(new GlRenderDevice());
        UI.UiSystem.Install(new RaylibUiRenderer(), new UI.InputPointerSource());
        Audio.AudioSystem.Install(new RaylibAudioOutput());
    }

    /// <summary>Starts the input system afresh with the desktop's poller reading <paramref name="raw"/> (raylib in the window; a stand-in in tests).</summary>
    public static void InstallDesktopInput(IRawInput raw) => Input.InputSystem.Install(new RaylibInput(raw));
}
