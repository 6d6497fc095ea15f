using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// VXP, the engine's forward render pipeline. Each frame (<see cref="RenderFrame"/>, the render stage):
/// begin-frame event; per enabled camera in depth order: before-camera event, culling, the passes of
/// the render features interleaved with the pipeline's own steps (shadows, opaque front to back with
/// renderers of one mesh and material gathered into instanced draws, sky,
/// transparent back to front, post-processing into the camera's output), after-camera event;
/// end-frame event. Cameras render into a pooled target of their size × render scale (× the dynamic
/// resolution factors when allowed), which the final pass stretches onto the window or the camera's
/// target texture. Main thread only; steady frames allocate nothing.
/// </summary>
public static partial class VxpPipeline
{
    /// <summary>The pipeline's version text.</summary>
    public const string Version = "VXP 1.0";

    private static readonly List<Camera> Cameras = [];
    private static readonly RenderContext Context = new();
    private static readonly VxpRenderer PassQueue = new();
    private static readonly CullingResults Cull = new();
    internal static readonly RenderTargetPool Pool = new();
    private static readonly Dictionary<int, RenderTexture> Temps = [];
    private static readonly List<int> TempIds = [];
    private static readonly CommandBuffer InternalCmd = new("VXP");
    private static readonly HashSet<int> ReportedTargets = [];

    private static RenderTexture? _cameraTarget;
    private static RenderTexture? _output;
    private static bool _afterPost;
    private static RectInt _pixelRect;
    private static RenderingData _data;
    private static Vector3 _cameraPosition;

    /// <summary>The device drawn through; null before <see cref="Install"/>.</summary>
    public static IRenderDevice? Device { get; private set; }
    /// <summary>The pipeline asset in use (the current quality level's, unless one was chosen).</summary>
    public static VxpPipelineAsset Asset => QualitySettings.RenderPipeline;
    /// <summary>Frames rendered since install.</summary>
    public static int FramesRendered { get; private set; }
    /// <summary>Draws submitted to the device in the last frame.</summary>
    public static int DrawCallsLastFrame { get; private set; }
    /// <summary>Cameras rendered in the last frame.</summary>
    public static int CamerasLastFrame { get; private set; }
    private static int _drawCalls;

    /// <summary>
    /// Resets the rendering state (globals, quality, settings, events, pools) and draws through
    /// <paramref name="device"/> from now on; returns the stage to run as <see cref="Runtime.RenderStage"/>.
    /// </summary>
    public static IFrameStage Install(IRenderDevice device)
    {
        Pool.DestroyAll(Device);
        Device = device;
        DrawsPicture = true;
        BeginFrameHandlers.Clear(); EndFrameHandlers.Clear(); BeginCameraHandlers.Clear(); EndCameraHandlers.Clear();
        Shader.Globals.Clear();
        Shader.ResetLibrary();
        RenderSettings.Reset();
        VxpRendererData.Reset();
        QualitySettings.Reset();
        DynamicResolution.Reset();
        CommandBufferPool.Reset();
        Volume.ResetAll();
        ReflectionProbe.Pending.Clear();
        Graphics.EndFrame();
        Temps.Clear(); TempIds.Clear(); ReportedTargets.Clear(); ReportedNoInstancing.Clear();
        FramesRendered = 0;
        PostProcessing.Reset();
        Shadows.Reset();
        return Stage.Instance;
    }

    private sealed class Stage : IFrameStage
    {
        public static readonly Stage Instance = new();
        public void Run() => RenderFrame();
    }

    /// <summary>Renders every enabled camera; with the window minimised nothing is drawn and no event is raised.</summary>
    public static void RenderFrame()
    {
        var dev = Device;
        if (dev == null) return;
        dev.BeginFrame();
        try
        {
            if (dev.ScreenWidth <= 0 || dev.ScreenHeight <= 0) return;
            CollectCameras();
            CapturePendingProbes();
            ResetCounts();
            Context.Camera = null;
            RaiseFrame(BeginFrameHandlers);
            int rendered = 0;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var cam = Cameras[i];
                if (!cam.IsAlive || !cam.IsActiveAndEnabled) continue;
                if (RenderCamera(dev, cam)) rendered++;
            }
            Context.Camera = null;
            RaiseFrame(EndFrameHandlers);
            FramesRendered++;
            CamerasLastFrame = rendered;
            DrawCallsLastFrame = _drawCalls;
            PublishCounts();
        }
        finally
        {
            Graphics.EndFrame();
            Pool.EndFrame(dev);
            dev.EndFrame();
        }
    }

    private static void CollectCameras()
    {
        Cameras.Clear();
        var all = Camera.AllEnabled;
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled && !all[i].RendersOnRequest) Cameras.Add(all[i]);
        // Insertion sort: stable by depth, no allocation.
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i]; int j = i - 1;
            while (j >= 0 && Cameras[j].Depth > c.Depth) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = c;
        }
    }

    private static bool RenderCamera(IRenderDevice dev, Camera cam, bool onRequest = false)
    {
        var bucket = _bucket;
        if (onRequest) _bucket = CountBucket.OnRequest;
        try { return RenderCameraCounted(dev, cam, onRequest); }
        finally { _bucket = bucket; }
    }

    private static bool RenderCameraCounted(IRenderDevice dev, Camera cam, bool onRequest)
    {
        _output = cam.TargetTexture;
        int tw = _output?.Width ?? dev.ScreenWidth, th = _output?.Height ?? dev.ScreenHeight;
        var vp = cam.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(vp.X * tw), 0, tw), y0 = Math.Clamp((int)MathF.Round(vp.Y * th), 0, th);
        int x1 = Math.Clamp((int)MathF.Round((vp.X + vp.Z) * tw), 0, tw), y1 = Math.Clamp((int)MathF.Round((vp.Y + vp.W) * th), 0, th);
        if (x1 - x0 <= 0 || y1 - y0 <= 0 || float.IsNaN(vp.X + vp.Y + vp.Z + vp.W)) return false;
        _pixelRect = new RectInt(x0, y0, x1 - x0, y1 - y0);
        cam.PixelRect = _pixelRect;

        var asset = Asset;
        float scale = _output == null ? asset.RenderScale : 1f;
        float sx = scale * (cam.AllowDynamicResolution ? DynamicResolution.WidthScaleFactor : 1f);
        float sy = scale * (cam.AllowDynamicResolution ? DynamicResolution.HeightScaleFactor : 1f);
        var desc = new RenderTargetDescriptor(Math.Max(1, (int)(_pixelRect.Width * sx + 0.5f)), Math.Max(1, (int)(_pixelRect.Height * sy + 0.5f)), RenderTextureFormat.Default, 24);
        cam.ScaledPixelWidth = desc.Width; cam.ScaledPixelHeight = desc.Height;

        Context.Camera = cam;
        if (!onRequest) RaiseCamera(BeginCameraHandlers, cam);
        if (!cam.IsAlive || !cam.IsActiveAndEnabled) return false;

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        _cameraPosition = cam.Transform.Position;
        SetCameraGlobals(cam, view, proj);
        var frustum = Frustum.FromViewProjection(view * proj);
        Cull.Cull(cam, frustum);
        for (int i = 0; i < Cull.VisibleCount; i++)
        {
            try { Cull.Visible[i].PrepareForCamera(cam); }
            catch (Exception e) { Log.Error($"Preparing '{Cull.Visible[i].Name}' for camera '{cam.Name}' failed: {e.Message}"); }
        }

        _data = new RenderingData
        {
            Camera = cam, CameraTargetDescriptor = desc, CullResults = Cull, Sun = RenderSettings.Sun,
            ViewMatrix = view, ProjectionMatrix = proj, Asset = asset,
        };

        PassQueue.Queue.Clear();
        var features = asset.Renderer.Features;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsActive) continue;
            f.EnsureCreated();
            try { f.AddRenderPasses(PassQueue, ref _data); }
            catch (Exception e) { Log.Error($"Render feature {f.Name} failed to add passes: {e}"); }
        }
        SortPasses(PassQueue.Queue);

        _cameraTarget = Pool.Get(dev, desc, FilterMode.Bilinear);
        _afterPost = false;
        BindCameraTarget(dev);
        var clearColor = cam.ClearFlags == CameraClearFlags.DepthOnly ? Color.Clear : cam.BackgroundColor with { A = 1f };
        dev.Clear(cam.ClearFlags == CameraClearFlags.Nothing ? ClearFlag.Depth | ClearFlag.Stencil : ClearFlag.All, clearColor);

        var queue = PassQueue.Queue;
        for (int i = 0; i < queue.Count; i++)
        {
            try { queue[i].OnCameraSetup(InternalCmd, ref _data); Execute(InternalCmd); }
            catch (Exception e) { Log.Error($"Render pass {queue[i].Name} failed in camera set-up: {e}"); }
            finally { InternalCmd.Clear(); }
        }

        int next = 0;
        next = RunPassesUpTo(dev, queue, next, (int)InjectionPoint.BeforeRenderingShadows);
        Shadows.Render(dev, ref _data);
        BindCameraTarget(dev);
        next = RunPassesUpTo(dev, queue, next, (int)InjectionPoint.BeforeRenderingOpaques);
        Step(dev, "DrawOpaqueObjects", static () => DrawBuiltIn(RenderQueueRange.Opaque, SortingCriteria.CommonOpaque));
        next = RunPassesUpTo(dev, queue, next, (int)InjectionPoint.BeforeRenderingSkybox);
        Step(dev, "DrawSkybox", static () => DrawSky(_data.Camera));
        next = RunPassesUpTo(dev, queue, next, (int)InjectionPoint.BeforeRenderingTransparents);
        Step(dev, "DrawTransparentObjects", static () => DrawBuiltIn(RenderQueueRange.Transparent, SortingCriteria.CommonTransparent));
        next = RunPassesUpTo(dev, queue, next, (int)InjectionPoint.BeforeRenderingPostProcessing);
        dev.BeginSample("PostProcessing");
        try { PostProcessing.Render(dev, ref _data, _cameraTarget, _output, _pixelRect); }
        catch (Exception e) { Log.Error($"Post-processing failed for camera '{cam.Name}': {e}"); }
        finally { dev.EndSample("PostProcessing"); }
        _afterPost = true;
        BindCameraTarget(dev);
        RunPassesUpTo(dev, queue, next, int.MaxValue);

        for (int i = 0; i < queue.Count; i++)
        {
            try { queue[i].OnCameraCleanup(InternalCmd); Execute(InternalCmd); }
            catch (Exception e) { Log.Error($"Render pass {queue[i].Name} failed in camera clean-up: {e}"); }
            finally { InternalCmd.Clear(); }
        }
        ReleaseAllTemps();
        Pool.Release(_cameraTarget);
        _cameraTarget = null;
        if (!onRequest) RaiseCamera(EndCameraHandlers, cam);
        return true;
    }

    private static void Step(IRenderDevice dev, string name, Action draw)
    {
        dev.BeginSample(name);
        try { draw(); }
        catch (Exception e) { Log.Error($"{name} failed: {e}"); }
        finally { dev.EndSample(name); }
    }

    private static int RunPassesUpTo(IRenderDevice dev, List<RenderPass> queue, int next, int maxKey)
    {
        while (next < queue.Count && (int)queue[next].InjectionPoint <= maxKey)
        {
            var pass = queue[next++];
            pass.ResetTarget();
            try
            {
                pass.Configure(InternalCmd, _data.CameraTargetDescriptor);
                Execute(InternalCmd);
            }
            catch (Exception e) { Log.Error($"Render pass {pass.Name} failed to configure: {e}"); }
            finally { InternalCmd.Clear(); }
            if (pass.HasTarget) BindTarget(dev, pass.ConfiguredTarget); else BindCameraTarget(dev);
            if (pass.ConfiguredClear != ClearFlag.None) dev.Clear(pass.ConfiguredClear, pass.ConfiguredClearColor);
            dev.BeginSample(pass.Name);
            try { pass.Execute(Context, ref _data); }
            catch (Exception e) { Log.Error($"Render pass {pass.Name} failed: {e}"); }
            finally { dev.EndSample(pass.Name); }
            BindCameraTarget(dev);
        }
        return next;
    }

    private static void SortPasses(List<RenderPass> q)
    {
        for (int i = 1; i < q.Count; i++)
        {
            var p = q[i]; int j = i - 1;
            while (j >= 0 && (int)q[j].InjectionPoint > (int)p.InjectionPoint) { q[j + 1] = q[j]; j--; }
            q[j + 1] = p;
        }
    }

    private static void BindCameraTarget(IRenderDevice dev)
    {
        if (!_afterPost && _cameraTarget != null)
        {
            dev.SetRenderTarget(_cameraTarget);
            dev.SetViewport(0, 0, _cameraTarget.Width, _cameraTarget.Height);
        }
        else
        {
            if (_output != null) dev.CreateTarget(_output);
            dev.SetRenderTarget(_output);
            dev.SetViewport(_pixelRect.X, _pixelRect.Y, _pixelRect.Width, _pixelRect.Height);
        }
    }

    private static void BindTarget(IRenderDevice dev, RenderTargetIdentifier id)
    {
        if (id.IsCamera) { BindCameraTarget(dev); return; }
        var rt = Resolve(id);
        if (rt == null) return;
        dev.CreateTarget(rt);
        dev.SetRenderTarget(rt);
        dev.SetViewport(0, 0, rt.Width, rt.Height);
    }

    private static RenderTexture? Resolve(RenderTargetIdentifier id)
    {
        if (id.IsCamera) return _afterPost ? _output : _cameraTarget;
        if (id.Texture != null) return id.Texture;
        if (Temps.TryGetValue(id.PropertyId, out var rt)) return rt;
        if (ReportedTargets.Add(id.PropertyId))
            Log.Error($"Render target '{Shader.PropertyName(id.PropertyId)}' is used but was not asked for with GetTemporaryRT.");
        return null;
    }

    private static void ReleaseAllTemps()
    {
        TempIds.Clear();
        foreach (var id in Temps.Keys) TempIds.Add(id);
        for (int i = 0; i < TempIds.Count; i++) ReleaseTemp(TempIds[i]);
    }

    private static void ReleaseTemp(int id)
    {
        if (!Temps.Remove(id, out var rt)) return;
        Pool.Release(rt);
        if (ReferenceEquals(Shader.Globals.GetTexture(id), rt)) Shader.Globals.SetTexture(id, null);
    }
}
