using System.Numerics;

namespace Corvane.Rendering;

/// <summary>What the passes of one camera's rendering know about it.</summary>
public struct RenderingData
{
    /// <summary>The camera being rendered.</summary>
    public Camera Camera;
    /// <summary>The camera's target: its scaled size, with depth and stencil.</summary>
    public RenderTargetDescriptor CameraTargetDescriptor;
    /// <summary>The renderers the camera sees.</summary>
    public CullingResults CullResults;
    /// <summary>The scene's sun, or null.</summary>
    public Light? Sun;
    /// <summary>The camera's world-to-view matrix.</summary>
    public Matrix4x4 ViewMatrix;
    /// <summary>The camera's projection matrix (GL clip space).</summary>
    public Matrix4x4 ProjectionMatrix;
    /// <summary>The pipeline asset in use.</summary>
    public VxpPipelineAsset Asset;
    /// <summary>True for a preview camera.</summary>
    public readonly bool IsPreviewCamera => Camera.IsPreviewCamera;
}
