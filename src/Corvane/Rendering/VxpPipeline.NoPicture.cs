namespace Corvane.Rendering;

public static partial class VxpPipeline
{
    /// <summary>
    /// As <see cref="Install"/>, for a run whose picture nobody sees (a simulation without a window):
    /// the returned stage renders no camera, so the work that only shapes the picture (line meshes,
    /// reflections, the mini-map, sky placement) is skipped. Each frame it still raises the begin- and
    /// end-frame events (with no cameras: what counts frames keeps counting), drops the frame's
    /// immediate draws and ages the target pool, so nothing piles up. The simulation does not read
    /// the picture, so it runs the same either way.
    /// </summary>
    public static IFrameStage InstallWithoutPicture(IRenderDevice device)
    {
        Install(device);
        DrawsPicture = false;
        return NoPictureStage.Instance;
    }

    /// <summary>False after <see cref="InstallWithoutPicture"/>: components whose work only shows in the picture may skip it.</summary>
    public static bool DrawsPicture { get; private set; } = true;

    private sealed class NoPictureStage : IFrameStage
    {
        public static readonly NoPictureStage Instance = new();

        public void Run()
        {
            Cameras.Clear();
            Context.Camera = null;
            RaiseFrame(BeginFrameHandlers);
            RaiseFrame(EndFrameHandlers);
            Graphics.EndFrame();
            if (Device != null) Pool.EndFrame(Device);
        }
    }
}
