namespace Corvane.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int Min, int Max)
{
    /// <summary>Opaque queues (0..2500).</summary>
    public static readonly RenderQueueRange Opaque = new(0, RenderQueue.GeometryLast);
    /// <summary>Transparent queues (2501..5000).</summary>
    public static readonly RenderQueueRange Transparent = new(RenderQueue.GeometryLast + 1, 5000);
    /// <summary>Every queue.</summary>
    public static readonly RenderQueueRange All = new(0, 5000);
    /// <summary>True when <paramref name="queue"/> is in the range.</summary>
    public bool Contains(int queue) => queue >= Min && queue <= Max;
}
