using System.Numerics;

namespace Corvane.Rendering;

/// <summary>What the pipeline knows about the camera it is rendering, handed from step to step.</summary>
internal sealed class CameraFrame
{
    /// <summary>The camera.</summary>
    public Camera Camera = null!;
    /// <summary>The camera's own target texture; null draws to the window.</summary>
    public RenderTexture? Output;
    /// <summary>The scaled target drawn into until post-processing; null outside the drawing steps.</summary>
    public RenderTexture? Target;
    /// <summary>True once post-processing has written the output: later passes draw onto it.</summary>
    public bool AfterPost;
    /// <summary>The camera's rectangle on its output, in pixels.</summary>
    public RectInt PixelRect;
    /// <summary>Size and format of <see cref="Target"/>.</summary>
    public RenderTargetDescriptor Descriptor;
    /// <summary>The camera's world position (draw distances).</summary>
    public Vector3 Position;
    /// <summary>What render passes are given.</summary>
    public RenderingData Data;
    /// <summary>True for a camera rendered on request (from inside another camera's notifications).</summary>
    public bool OnRequest;

    /// <summary>Starts the frame of <paramref name="camera"/>, forgetting the previous camera's.</summary>
    public void Begin(Camera camera, RenderTexture? output, RectInt rect, RenderTargetDescriptor descriptor)
    {
        Camera = camera;
        Output = output;
        Target = null;
        AfterPost = false;
        PixelRect = rect;
        Descriptor = descriptor;
        Position = camera.Transform.Position;
        Data = default;
        OnRequest = false;
    }
}
