using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Rendering;

namespace Corvane.Backends.Headless;

/// <summary>
/// A render device with no window and no GL: it draws nothing, but keeps the targets it was asked
/// for with their sizes and records the last frame's targets, clears, passes and draws in order,
/// with the instance counts and values of instanced draws, so pipeline behaviour can be checked
/// without a display. It holds meshes and textures as the GL device does (made on first draw,
/// freed when no frame after a scene's unload draws them) and counts them.
/// </summary>
public sealed partial class HeadlessRenderDevice : IRenderDevice
{
    /// <summary>Kinds of recorded event.</summary>
    public enum EventKind { CreateTarget, DestroyTarget, SetTarget, Viewport, Clear, Draw, BeginSample, EndSample, CopyTarget }

    /// <summary>One recorded device call.</summary>
    public struct Event
    {
        /// <summary>What happened.</summary>
        public EventKind Kind;
        /// <summary>Sample or target name.</summary>
        public string? Name;
        /// <summary>Target (null: the window) for target events.</summary>
        public RenderTexture? Target;
        /// <summary>Size for target and viewport events.</summary>
        public int Width, Height;
        /// <summary>What was cleared.</summary>
        public ClearFlag Clear;
        /// <summary>The draw, for draw events (its instance arrays are not kept: see <see cref="InstanceMatrices"/>).</summary>
        public DrawCall Draw;
        /// <summary>Instances of an instanced draw (0 for an ordinary draw).</summary>
        public int InstanceCount;
        /// <summary>Where the draw's instances start in the frame's recorded instance data.</summary>
        public int InstanceStart;
        /// <summary>True when the instanced draw carried per-instance colours.</summary>
        public bool HasInstanceColors;
        /// <summary>The target bound when a draw or clear happened (null: the window).</summary>
        public RenderTexture? BoundTarget;
    }

    private readonly List<Event> _events = [];
    private readonly List<Matrix4x4> _instanceMatrices = [];
    private readonly List<Color> _instanceColors = [];
    private RenderTexture? _bound;
    private uint _nextId = 1;

    /// <summary>A device whose window is <paramref name="width"/> × <paramref name="height"/>.</summary>
    public HeadlessRenderDevice(int width = 1280, int height = 720) { ScreenWidth = width; ScreenHeight = height; }

    /// <inheritdoc />
    public int ScreenWidth { get; private set; }
    /// <inheritdoc />
    public int ScreenHeight { get; private set; }
    /// <summary>Targets that exist on the device now.</summary>
    public int LiveTargets { get; private set; }
    /// <summary>Whether events are recorded (on by default; soak runs may switch it off).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The last frame's events in order (kept until the next frame begins).</summary>
    public IReadOnlyList<Event> Events => _events;

    /// <summary>Changes the simulated window size; 0 × 0 is a minimised window.</summary>
    public void Resize(int width, int height) { ScreenWidth = Math.Max(0, width); ScreenHeight = Math.Max(0, height); }

    /// <inheritdoc />
    public void BeginFrame() { ReleaseUnused(); _events.Clear(); _instanceMatrices.Clear(); _instanceColors.Clear(); _bound = null; }
    /// <inheritdoc />
    public void EndFrame() { _bound = null; }

    /// <inheritdoc />
    public void CreateTarget(RenderTexture target)
    {
        if (target.FramebufferId != 0) return;
        target.FramebufferId = _nextId++;
        target.DeviceId = target.FramebufferId;
        LiveTargets++; TargetsCreated++;
        Add(new Event { Kind = EventKind.CreateTarget, Target = target, Name = target.Name, Width = target.Width, Height = target.Height });
    }

    /// <inheritdoc />
    public void DestroyTarget(RenderTexture target)
    {
        if (target.FramebufferId == 0) return;
        target.FramebufferId = 0; target.DeviceId = 0;
        LiveTargets--; TargetsDestroyed++;
        Add(new Event { Kind = EventKind.DestroyTarget, Target = target, Name = target.Name, Width = target.Width, Height = target.Height });
    }

    /// <inheritdoc />
    public void SetRenderTarget(RenderTexture? target)
    {
        _bound = target;
        Add(new Event { Kind = EventKind.SetTarget, Target = target, Name = target?.Name, Width = target?.Width ?? ScreenWidth, Height = target?.Height ?? ScreenHeight });
    }

    /// <inheritdoc />
    public void SetViewport(int x, int y, int width, int height) => Add(new Event { Kind = EventKind.Viewport, Width = width, Height = height, BoundTarget = _bound });
    /// <inheritdoc />
    public void Clear(ClearFlag flags, Color color) => Add(new Event { Kind = EventKind.Clear, Clear = flags, BoundTarget = _bound });
    /// <inheritdoc />
    public void CopyTarget(RenderTexture source, RenderTexture destination) =>
        Add(new Event { Kind = EventKind.CopyTarget, Target = destination, Name = destination.Name, Width = destination.Width, Height = destination.Height, BoundTarget = source });

    /// <inheritdoc />
    public void Draw(in DrawCall call)
    {
        Hold(call);
        if (!Recording) return;
        var e = new Event { Kind = EventKind.Draw, Draw = call, Name = call.Label, BoundTarget = _bound };
        int count = call.InstanceCount;
        if (count > 0)
        {
            // The pipeline reuses its instance buffers, so the values are copied here.
            e.InstanceCount = count; e.InstanceStart = _instanceMatrices.Count; e.HasInstanceColors = !call.InstanceColors.IsEmpty;
            var m = call.InstanceMatrices.Span;
            var c = call.InstanceColors.Span;
            for (int i = 0; i < count; i++)
            {
                _instanceMatrices.Add(m[i]);
                _instanceColors.Add(i < c.Length ? c[i] : Color.White);
            }
            e.Draw.InstanceMatrices = default; e.Draw.InstanceColors = default;
        }
        _events.Add(e);
    }

    /// <summary>The instance matrices of a recorded instanced draw of the last frame.</summary>
    public ReadOnlySpan<Matrix4x4> InstanceMatrices(in Event e) => CollectionsMarshal.AsSpan(_instanceMatrices).Slice(e.InstanceStart, e.InstanceCount);
    /// <summary>The instance colours of a recorded instanced draw of the last frame (white where it carried none).</summary>
    public ReadOnlySpan<Color> InstanceColors(in Event e) => CollectionsMarshal.AsSpan(_instanceColors).Slice(e.InstanceStart, e.InstanceCount);
    /// <inheritdoc />
    public void BeginSample(string name) => Add(new Event { Kind = EventKind.BeginSample, Name = name });
    /// <inheritdoc />
    public void EndSample(string name) => Add(new Event { Kind = EventKind.EndSample, Name = name });

    /// <summary>Names of the steps begun in the last frame, in order (passes, the pipeline's own steps and profiling scopes).</summary>
    public List<string> SampleOrder()
    {
        var list = new List<string>();
        foreach (var e in _events) if (e.Kind == EventKind.BeginSample) list.Add(e.Name!);
        return list;
    }

    /// <summary>The draws of the last frame, in order.</summary>
    public List<Event> Draws()
    {
        var list = new List<Event>();
        foreach (var e in _events) if (e.Kind == EventKind.Draw) list.Add(e);
        return list;
    }

    /// <summary>The draws made inside the step named <paramref name="sample"/> in the last frame.</summary>
    public List<Event> DrawsIn(string sample)
    {
        var list = new List<Event>();
        int depth = 0;
        foreach (var e in _events)
        {
            if (e.Kind == EventKind.BeginSample && (depth > 0 || e.Name == sample)) depth++;
            else if (e.Kind == EventKind.EndSample && depth > 0) depth--;
            else if (e.Kind == EventKind.Draw && depth > 0) list.Add(e);
        }
        return list;
    }

    private void Add(in Event e) { if (Recording) _events.Add(e); }
}
