namespace Corvane.Rendering;

/// <summary>What one frame handed the device: draws, and triangles by what they were drawn for.</summary>
/// <param name="DrawCalls">Draws submitted (an instanced draw counts once).</param>
/// <param name="ViewTriangles">Triangles drawn for the cameras of the frame loop: scene, sky and full-screen passes.</param>
/// <param name="ShadowTriangles">Triangles drawn into the sun's shadow map.</param>
/// <param name="OnRequestTriangles">Triangles drawn by cameras rendered on request (reflections).</param>
public readonly record struct FrameDrawCounts(int DrawCalls, long ViewTriangles, long ShadowTriangles, long OnRequestTriangles)
{
    /// <summary>Every triangle of the frame.</summary>
    public long Triangles => ViewTriangles + ShadowTriangles + OnRequestTriangles;

    /// <summary>One line for the <c>--stats</c> report.</summary>
    public override string ToString() =>
        $"draws {DrawCalls}, triangles {Triangles} (in view {ViewTriangles}, shadows {ShadowTriangles}, reflections {OnRequestTriangles})";
}

public static partial class VxpPipeline
{
    private enum CountBucket { View, Shadow, OnRequest }

    private static CountBucket _bucket;
    private static long _viewTriangles, _shadowTriangles, _onRequestTriangles;

    /// <summary>Draws and triangles of the last frame rendered.</summary>
    public static FrameDrawCounts LastFrameCounts { get; private set; }

    /// <summary>Hands <paramref name="call"/> to the device and counts it: a full-screen draw is one triangle, an instanced draw its triangles once per instance.</summary>
    private static void Submit(IRenderDevice dev, in DrawCall call)
    {
        dev.Draw(call);
        _drawCalls++;
        long triangles = call.Mesh == null ? 1 : call.Mesh.GetSubMeshRange(call.SubMesh).Count / 3;
        if (call.InstanceCount > 0) triangles *= call.InstanceCount;
        switch (_bucket)
        {
            case CountBucket.Shadow: _shadowTriangles += triangles; break;
            case CountBucket.OnRequest: _onRequestTriangles += triangles; break;
            default: _viewTriangles += triangles; break;
        }
    }

    private static void ResetCounts()
    {
        _drawCalls = 0;
        _viewTriangles = _shadowTriangles = _onRequestTriangles = 0;
        _bucket = CountBucket.View;
    }

    private static void PublishCounts() => LastFrameCounts = new FrameDrawCounts(_drawCalls, _viewTriangles, _shadowTriangles, _onRequestTriangles);

    /// <summary>Counts the following draws as shadow-map draws until the returned bucket is restored.</summary>
    internal static int BeginShadowCount() { var b = _bucket; _bucket = CountBucket.Shadow; return (int)b; }

    /// <summary>Returns to the bucket <see cref="BeginShadowCount"/> replaced.</summary>
    internal static void EndShadowCount(int previous) => _bucket = (CountBucket)previous;
}
