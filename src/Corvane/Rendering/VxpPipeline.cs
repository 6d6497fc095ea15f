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

    // Per-camera state (targets, rectangle, rendering data), one frame per camera being drawn: a
    // camera rendered on request inside another's before-camera event takes the next one.
    private static readonly List<CameraFrame> FrameStack = [];
    private static int _frameDepth;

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

    static VxpPipeline() => RunState.Join(ResetRun);

    /// <summary>
    /// Draws through <paramref name="device"/> from now on (the targets made on the previous device
    /// are given back); returns the stage to run as <see cref="Runtime.RenderStage"/>.
    /// </summary>
    public static IFrameStage Install(IRenderDevice device)
    {
        Pool.DestroyAll(Device);
        Device = device;
        DrawsPicture = true;
        return Stage.Instance;
    }

    // Globals, quality, render settings, volumes and the other rendering statics join the teardown
    // themselves; the pipeline forgets its handlers, targets and counters.
    private static void ResetRun()
    {
        Pool.DestroyAll(Device);
        BeginFrameHandlers.Clear(); EndFrameHandlers.Clear(); BeginCameraHandlers.Clear(); EndCameraHandlers.Clear();
        Temps.Clear(); TempIds.Clear(); ReportedTargets.Clear(); ReportedNoInstancing.Clear();
        FramesRendered = 0;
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

    /// <summary>
    /// True when a camera of the frame loop will draw the whole window with its final pass (no
    /// texture of its own, a full viewport, a clear of its own, so no blend over what was there).
    /// </summary>
    public static bool CoversWindow()
    {
        var all = Camera.AllEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || c.RendersOnRequest || c.TargetTexture != null) continue;
            if (c.ClearFlags == CameraClearFlags.DepthOnly || c.ClearFlags == CameraClearFlags.Nothing) continue;
            var vp = c.Viewport;
            if (vp.X <= 0f && vp.Y <= 0f && vp.X + vp.Z >= 1f && vp.Y + vp.W >= 1f) return true;
        }
        return false;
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

    // One camera, as a list of steps: the target, the before-camera event, culling, the passes the
    // features add, then the stages that draw. Each camera draws with its own frame from a stack, so
    // a camera rendered on request from a before-camera handler leaves the outer camera's alone.
    // False when the camera drew nothing.
    private static bool RenderCamera(IRenderDevice dev, Camera cam, bool onRequest = false)
    {
        var bucket = _bucket;
        if (onRequest) _bucket = CountBucket.OnRequest;
        try { return RenderCameraCounted(dev, cam, onRequest); }
        finally { _bucket = bucket; }
    }

    private static bool RenderCameraCounted(IRenderDevice dev, Camera cam, bool onRequest)
    {
        if (_frameDepth == FrameStack.Count) FrameStack.Add(new CameraFrame());
        var frame = FrameStack[_frameDepth++];
        var outerFrame = Context.Frame;
        var outerCamera = Context.Camera;
        try
        {
            if (!PrepareTarget(dev, cam, frame)) return false;
            frame.OnRequest = onRequest;
            Context.Camera = cam;
            if (!onRequest) RaiseCamera(BeginCameraHandlers, cam);
            if (!cam.IsAlive || !cam.IsActiveAndEnabled) return false;
            Context.Frame = frame;
            CullFor(cam, frame);
            CollectPasses(frame);
            RunStages(dev, frame);
            if (!onRequest) RaiseCamera(EndCameraHandlers, cam);
            return true;
        }
        finally
        {
            Context.Frame = outerFrame;
            if (onRequest) Context.Camera = outerCamera;
            _frameDepth--;
        }
    }

    // The camera's pixel rectangle on its output and the size of its scaled target; false for an empty viewport.
    private static bool PrepareTarget(IRenderDevice dev, Camera cam, CameraFrame frame)
    {
        var output = cam.TargetTexture;
        int tw = output?.Width ?? dev.ScreenWidth, th = output?.Height ?? dev.ScreenHeight;
        var vp = cam.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(vp.X * tw), 0, tw), y0 = Math.Clamp((int)MathF.Round(vp.Y * th), 0, th);
        int x1 = Math.Clamp((int)MathF.Round((vp.X + vp.Z) * tw), 0, tw), y1 = Math.Clamp((int)MathF.Round((vp.Y + vp.W) * th), 0, th);
        if (x1 - x0 <= 0 || y1 - y0 <= 0 || float.IsNaN(vp.X + vp.Y + vp.Z + vp.W)) return false;
        var rect = new RectInt(x0, y0, x1 - x0, y1 - y0);
        cam.PixelRect = rect;

        var asset = Asset;
        float scale = output == null ? asset.RenderScale : 1f;
        float sx = scale * (cam.AllowDynamicResolution ? DynamicResolution.WidthScaleFactor : 1f);
        float sy = scale * (cam.AllowDynamicResolution ? DynamicResolution.HeightScaleFactor : 1f);
        var desc = new RenderTargetDescriptor(Math.Max(1, (int)(rect.Width * sx + 0.5f)), Math.Max(1, (int)(rect.Height * sy + 0.5f)), RenderTextureFormat.Default, 24);
        cam.ScaledPixelWidth = desc.Width; cam.ScaledPixelHeight = desc.Height;
        frame.Begin(cam, output, rect, desc);
        return true;
    }

    // Camera globals, the renderers inside the frustum and on the camera's layers, each prepared for it.
    private static void CullFor(Camera cam, CameraFrame frame)
    {
        long t = FrameTimings.Begin();
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        frame.Position = cam.Transform.Position;
        SetCameraGlobals(cam, view, proj);
        Cull.Cull(cam, Frustum.FromViewProjection(view * proj));
        for (int i = 0; i < Cull.VisibleCount; i++)
        {
            try { Cull.Visible[i].PrepareForCamera(cam); }
            catch (Exception e) { Log.Error($"Preparing '{Cull.Visible[i].Name}' for camera '{cam.Name}' failed: {e.Message}"); }
        }
        frame.Data = new RenderingData
        {
            Camera = cam, CameraTargetDescriptor = frame.Descriptor, CullResults = Cull, Sun = RenderSettings.Sun,
            ViewMatrix = view, ProjectionMatrix = proj, Asset = Asset,
        };
        FrameTimings.End(FrameStage.Culling, t);
    }

    // The passes of the active render features, in injection-point order.
    private static void CollectPasses(CameraFrame frame)
    {
        PassQueue.Queue.Clear();
        var features = frame.Data.Asset.Renderer.Features;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsActive) continue;
            f.EnsureCreated();
            try { f.AddRenderPasses(PassQueue, ref frame.Data); }
            catch (Exception e) { Log.Error($"Render feature {f.Name} failed to add passes: {e}"); }
        }
        SortPasses(PassQueue.Queue);
    }

    // The camera's target cleared, the passes' set-up, then shadows, opaque, sky, transparent and
    // post-processing with the passes of each injection point before them, the passes after
    // post-processing, and the passes' clean-up.
    private static void RunStages(IRenderDevice dev, CameraFrame frame)
    {
        var cam = frame.Camera;
        frame.Target = DrawsStraightIntoOutput(frame) ? frame.Output : Pool.Get(dev, frame.Descriptor, FilterMode.Bilinear);
        BindCameraTarget(dev, frame);
        var clearColor = cam.ClearFlags == CameraClearFlags.DepthOnly ? Color.Clear : cam.BackgroundColor with { A = 1f };
        dev.Clear(cam.ClearFlags == CameraClearFlags.Nothing ? ClearFlag.Depth | ClearFlag.Stencil : ClearFlag.All, clearColor);

        var queue = PassQueue.Queue;
        for (int i = 0; i < queue.Count; i++)
        {
            try { queue[i].OnCameraSetup(InternalCmd, ref frame.Data); Execute(InternalCmd); }
            catch (Exception e) { Log.Error($"Render pass {queue[i].Name} failed in camera set-up: {e}"); }
            finally { InternalCmd.Clear(); }
        }

        int next = RunPassesUpTo(dev, frame, queue, 0, InjectionPoint.BeforeRenderingShadows);
        long t = FrameTimings.Begin();
        Shadows.Render(dev, ref frame.Data);
        FrameTimings.End(FrameStage.Shadows, t);
        BindCameraTarget(dev, frame);
        next = RunPassesUpTo(dev, frame, queue, next, InjectionPoint.BeforeRenderingOpaques);
        DrawStep(dev, frame, FrameStage.Opaque);
        // The renderer's workers shade the opaque scene while the sky and the transparent draws are prepared.
        dev.Flush();
        next = RunPassesUpTo(dev, frame, queue, next, InjectionPoint.BeforeRenderingSkybox);
        DrawStep(dev, frame, FrameStage.Sky);
        next = RunPassesUpTo(dev, frame, queue, next, InjectionPoint.BeforeRenderingTransparents);
        var copy = frame.Data.Asset.SupportsCameraDepthTexture && !frame.OnRequest ? CopyForTransparents(dev, frame) : null;
        DrawStep(dev, frame, FrameStage.Transparent);
        Pool.Release(copy);
        next = RunPassesUpTo(dev, frame, queue, next, InjectionPoint.BeforeRenderingPostProcessing);
        if (frame.Target != frame.Output) DrawStep(dev, frame, FrameStage.Post);
        else PostProcessing.DrewNothing();
        frame.AfterPost = true;
        BindCameraTarget(dev, frame);
        RunPassesUpTo(dev, frame, queue, next, (InjectionPoint)int.MaxValue);

        for (int i = 0; i < queue.Count; i++)
        {
            try { queue[i].OnCameraCleanup(InternalCmd); Execute(InternalCmd); }
            catch (Exception e) { Log.Error($"Render pass {queue[i].Name} failed in camera clean-up: {e}"); }
            finally { InternalCmd.Clear(); }
        }
        ReleaseAllTemps();
        if (frame.Target != frame.Output) Pool.Release(frame.Target);
        frame.Target = null;
    }

    // A camera drawing into a whole texture of its own, with a depth buffer, its own clear and
    // nothing to post-process, draws straight into it: no copy at the end, and nothing drawn later
    // waits on the software renderer for a buffer only that copy read.
    private static bool DrawsStraightIntoOutput(CameraFrame frame)
    {
        var output = frame.Output;
        var cam = frame.Camera;
        if (output == null || output.DepthBufferBits == 0) return false;
        if (cam.ClearFlags == CameraClearFlags.DepthOnly || cam.ClearFlags == CameraClearFlags.Nothing) return false;
        if (frame.PixelRect.X != 0 || frame.PixelRect.Y != 0 || frame.PixelRect.Width != output.Width || frame.PixelRect.Height != output.Height) return false;
        if (frame.Descriptor.Width != output.Width || frame.Descriptor.Height != output.Height) return false;
        return !(frame.Data.Asset.PostProcessing && cam.RenderPostProcessing);
    }

    // The picture and depth so far, for transparent shaders that look through themselves, at the
    // camera's size: the software renderer copies a same-size depth buffer in one plain pass, while a
    // scaled one takes a much slower path. Timed with the transparent stage it serves.
    private static RenderTexture CopyForTransparents(IRenderDevice dev, CameraFrame frame)
    {
        long t = FrameTimings.Begin();
        var desc = frame.Descriptor;
        desc.DepthBufferBits = 24;
        var copy = Pool.Get(dev, desc, FilterMode.Bilinear);
        dev.CopyTarget(frame.Target!, copy);
        Shader.Globals.SetTexture(CameraOpaqueTextureId, copy);
        Shader.Globals.SetTexture(CameraDepthTextureId, copy.DepthTexture);
        // Shaders find their place in it from their pixel in the camera's own buffer.
        Shader.Globals.SetVector(CameraTextureParamsId, new System.Numerics.Vector4(1f / frame.Descriptor.Width, 1f / frame.Descriptor.Height, copy.Width, copy.Height));
        FrameTimings.End(FrameStage.Transparent, t);
        return copy;
    }

    private static readonly int CameraOpaqueTextureId = Shader.PropertyToID("_CameraOpaqueTexture");
    private static readonly int CameraDepthTextureId = Shader.PropertyToID("_CameraDepthTexture");
    private static readonly int CameraTextureParamsId = Shader.PropertyToID("_CameraTextureParams");

    // One of the pipeline's own drawing steps, sampled on the device and timed; a failure is logged and the camera goes on.
    private static void DrawStep(IRenderDevice dev, CameraFrame frame, FrameStage stage)
    {
        string name = stage switch
        {
            FrameStage.Opaque => "DrawOpaqueObjects",
            FrameStage.Sky => "DrawSkybox",
            FrameStage.Transparent => "DrawTransparentObjects",
            _ => "PostProcessing",
        };
        long t = FrameTimings.Begin();
        dev.BeginSample(name);
        try
        {
            switch (stage)
            {
                case FrameStage.Opaque: DrawBuiltIn(RenderQueueRange.Opaque, SortingCriteria.CommonOpaque); break;
                case FrameStage.Sky: DrawSky(frame.Camera); break;
                case FrameStage.Transparent: DrawBuiltIn(RenderQueueRange.Transparent, SortingCriteria.CommonTransparent); break;
                default: PostProcessing.Render(dev, ref frame.Data, frame.Target!, frame.Output, frame.PixelRect); break;
            }
        }
        catch (Exception e) when (stage == FrameStage.Post) { Log.Error($"Post-processing failed for camera '{frame.Camera.Name}': {e}"); }
        catch (Exception e) { Log.Error($"{name} failed: {e}"); }
        finally
        {
            dev.EndSample(name);
            FrameTimings.End(stage, t);
        }
    }

    private static int RunPassesUpTo(IRenderDevice dev, CameraFrame frame, List<RenderPass> queue, int next, InjectionPoint last)
    {
        while (next < queue.Count && (int)queue[next].InjectionPoint <= (int)last)
        {
            var pass = queue[next++];
            int section = pass.TimingSection;
            long t = section >= 0 ? FrameTimings.BeginSection() : 0;
            pass.ResetTarget();
            try
            {
                pass.Configure(InternalCmd, frame.Descriptor);
                Execute(InternalCmd);
            }
            catch (Exception e) { Log.Error($"Render pass {pass.Name} failed to configure: {e}"); }
            finally { InternalCmd.Clear(); }
            if (pass.HasTarget) BindTarget(dev, pass.ConfiguredTarget); else BindCameraTarget(dev, frame);
            if (pass.ConfiguredClear != ClearFlag.None) dev.Clear(pass.ConfiguredClear, pass.ConfiguredClearColor);
            dev.BeginSample(pass.Name);
            try { pass.Execute(Context, ref frame.Data); }
            catch (Exception e) { Log.Error($"Render pass {pass.Name} failed: {e}"); }
            finally { dev.EndSample(pass.Name); }
            BindCameraTarget(dev, frame);
            if (section >= 0) FrameTimings.EndSection(section, t);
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

    private static void BindCameraTarget(IRenderDevice dev, CameraFrame frame)
    {
        if (!frame.AfterPost && frame.Target != null)
        {
            dev.SetRenderTarget(frame.Target);
            dev.SetViewport(0, 0, frame.Target.Width, frame.Target.Height);
        }
        else
        {
            if (frame.Output != null) dev.CreateTarget(frame.Output);
            dev.SetRenderTarget(frame.Output);
            dev.SetViewport(frame.PixelRect.X, frame.PixelRect.Y, frame.PixelRect.Width, frame.PixelRect.Height);
        }
    }

    // Targets named by commands: the camera's (only inside a camera), a texture, or a temporary one.
    private static void BindTarget(IRenderDevice dev, RenderTargetIdentifier id)
    {
        if (id.IsCamera)
        {
            if (Context.Frame is { } frame) BindCameraTarget(dev, frame);
            return;
        }
        var rt = Resolve(id);
        if (rt == null) return;
        dev.CreateTarget(rt);
        dev.SetRenderTarget(rt);
        dev.SetViewport(0, 0, rt.Width, rt.Height);
    }

    private static RenderTexture? Resolve(RenderTargetIdentifier id)
    {
        if (id.IsCamera) return Context.Frame is { } frame ? (frame.AfterPost ? frame.Output : frame.Target) : null;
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
