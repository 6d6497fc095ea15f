namespace Corvane.Rendering;

public static partial class VxpPipeline
{
    /// <summary>
    /// Renders <paramref name="camera"/> now, with every step and feature pass of a frame-loop camera
    /// but without the before- and after-camera notifications (the caller raises its own). Meant for
    /// a camera with <see cref="Camera.RendersOnRequest"/> drawn into its target texture from a
    /// before-camera or begin-frame handler; the state of the camera about to render is kept. Returns
    /// false when nothing was drawn (no device, no area, or called while a camera's passes run).
    /// </summary>
    public static bool RenderSingleCamera(Camera camera)
    {
        var dev = Device;
        if (dev == null || camera == null || !camera.IsAlive) return false;
        if (Context.Frame is { Target: not null })
        {
            Log.Error($"RenderSingleCamera('{camera.Name}') was called while a camera's passes run; only before a camera renders is allowed.");
            return false;
        }
        return RenderCamera(dev, camera, onRequest: true);
    }
}
