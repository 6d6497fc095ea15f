namespace Corvane.Rendering;

public static partial class VxpPipeline
{
    private static readonly List<Action<RenderContext, IReadOnlyList<Camera>>> BeginFrameHandlers = [];
    private static readonly List<Action<RenderContext, IReadOnlyList<Camera>>> EndFrameHandlers = [];
    private static readonly List<Action<RenderContext, Camera>> BeginCameraHandlers = [];
    private static readonly List<Action<RenderContext, Camera>> EndCameraHandlers = [];
    private static Action<RenderContext, IReadOnlyList<Camera>>[] _frameScratch = new Action<RenderContext, IReadOnlyList<Camera>>[8];
    private static readonly List<Action<RenderContext, Camera>[]> CameraScratch = [];
    private static int _raiseDepth;

    /// <summary>At the start of a frame's rendering, before any camera, with the cameras about to render.</summary>
    public static event Action<RenderContext, IReadOnlyList<Camera>> BeginFrameRendering { add => BeginFrameHandlers.Add(value); remove => BeginFrameHandlers.Remove(value); }
    /// <summary>Once per rendered frame after every camera (not raised while the window is minimised).</summary>
    public static event Action<RenderContext, IReadOnlyList<Camera>> EndFrameRendering { add => EndFrameHandlers.Add(value); remove => EndFrameHandlers.Remove(value); }
    /// <summary>Before a camera renders: handlers may move objects for this camera; culling happens after.</summary>
    public static event Action<RenderContext, Camera> BeginCameraRendering { add => BeginCameraHandlers.Add(value); remove => BeginCameraHandlers.Remove(value); }
    /// <summary>After a camera has rendered.</summary>
    public static event Action<RenderContext, Camera> EndCameraRendering { add => EndCameraHandlers.Add(value); remove => EndCameraHandlers.Remove(value); }

    /// <summary>Raises the before-camera notification for a camera that renders outside the frame loop (a planar reflection).</summary>
    public static void NotifyBeginCamera(Camera camera) => RaiseCamera(BeginCameraHandlers, camera);

    // Handlers run from a copy (one per nesting depth, reused), so one may unsubscribe or subscribe
    // while being called, and a before-camera handler may raise it again for a reflection camera.
    // A handler that throws is logged and the rest still run.
    private static void RaiseFrame(List<Action<RenderContext, IReadOnlyList<Camera>>> handlers)
    {
        int n = handlers.Count;
        if (n == 0) return;
        if (_frameScratch.Length < n) _frameScratch = new Action<RenderContext, IReadOnlyList<Camera>>[n * 2];
        var copy = _frameScratch;
        handlers.CopyTo(copy);
        _frameScratch = [];
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](Context, Cameras); }
                catch (Exception e) { Log.Error($"Frame rendering handler failed: {e}"); }
            }
        }
        finally { Array.Clear(copy, 0, n); _frameScratch = copy; }
    }

    private static void RaiseCamera(List<Action<RenderContext, Camera>> handlers, Camera cam)
    {
        int n = handlers.Count;
        if (n == 0) return;
        while (CameraScratch.Count <= _raiseDepth) CameraScratch.Add(new Action<RenderContext, Camera>[8]);
        var copy = CameraScratch[_raiseDepth];
        if (copy.Length < n) CameraScratch[_raiseDepth] = copy = new Action<RenderContext, Camera>[n * 2];
        handlers.CopyTo(copy);
        _raiseDepth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](Context, cam); }
                catch (Exception e) { Log.Error($"Camera rendering handler failed for '{cam.Name}': {e}"); }
            }
        }
        finally { _raiseDepth--; Array.Clear(copy, 0, n); }
    }
}
