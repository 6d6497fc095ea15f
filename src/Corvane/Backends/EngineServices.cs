using Corvane.Backends.Headless;
using Corvane.Backends.Raylib;
using Corvane.Rendering;

namespace Corvane.Backends;

/// <summary>
/// Plugs the engine's subsystems into the frame loop: the one place where the frame stages (input,
/// physics, rendering, UI, audio) are installed. Hosts call one of these after
/// <see cref="Runtime.Reset"/> and before the first frame.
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
    public static void InstallHeadless(bool uiFromInput = false, bool picture = true) =>
        Install(null, new HeadlessRenderDevice(), new UI.RecordingUiRenderer(),
            uiFromInput ? new UI.InputPointerSource() : new UI.ManualPointerSource(), null, picture);

    private static Task? _compileAhead;

    /// <summary>
    /// Starts compiling the physics code on a worker, for a host that has time to spare before it
    /// installs (the window opening); the install waits for it to finish.
    /// </summary>
    public static void CompileAhead() => _compileAhead ??= Task.Run(Physics.PhysicsWorld.CompileAhead);

    /// <summary>Installs the subsystems for a run in the desktop window (after the window is open).</summary>
    public static void InstallWindowed() =>
        Install(new RaylibInput(new RaylibRawInput()), new GlRenderDevice(), new RaylibUiRenderer(), new UI.InputPointerSource(), new RaylibAudioOutput(), true);

    /// <summary>Starts the input system afresh with the desktop's poller reading <paramref name="raw"/> (raylib in the window; a stand-in in tests).</summary>
    public static void InstallDesktopInput(IRawInput raw) => Runtime.InputStage = Input.InputSystem.Install(new RaylibInput(raw));

    private static void Install(Input.IInputPoller? input, IRenderDevice device, UI.IUiRenderer ui, UI.IPointerSource pointer, Audio.IAudioOutput? audio, bool picture)
    {
        Runtime.InputStage = Input.InputSystem.Install(input);
        if (_compileAhead is { } ahead)
        {
            _compileAhead = null;
            // Only a head start: a failure costs the time it would have saved, nothing else.
            try { ahead.Wait(); } catch (AggregateException e) { Log.Warning($"Compiling the physics ahead failed: {e.InnerException?.Message}"); }
        }
        Runtime.PhysicsStage = new Physics.PhysicsWorld();
        Runtime.RenderStage = picture ? VxpPipeline.Install(device) : VxpPipeline.InstallWithoutPicture(device);
        Runtime.UIStage = UI.UiSystem.Install(ui, pointer);
        Runtime.AudioStage = Audio.AudioSystem.Install(audio);
    }
}
