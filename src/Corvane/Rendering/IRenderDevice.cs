using System.Numerics;

namespace Corvane.Rendering;

/// <summary>One draw as the pipeline hands it to the device: geometry (a sub-mesh, or none for a full-screen triangle), material pass, values and state.</summary>
public struct DrawCall
{
    /// <summary>The mesh; null draws one full-screen triangle.</summary>
    public Mesh? Mesh;
    /// <summary>Sub-mesh drawn.</summary>
    public int SubMesh;
    /// <summary>Object-to-world matrix (engine row-vector form).</summary>
    public Matrix4x4 Model;
    /// <summary>The material whose values are used.</summary>
    public Material Material;
    /// <summary>The shader pass drawn.</summary>
    public ShaderPass Pass;
    /// <summary>Per-draw values over the material's; null for none.</summary>
    public MaterialPropertyBlock? Block;
    /// <summary>Fixed-function state.</summary>
    public DrawState State;
    /// <summary>What the draw is of (a renderer's object name), for records and errors.</summary>
    public string Label;
    /// <summary>
    /// Per-instance object-to-world matrices: when not empty, the pass's instanced variant draws the
    /// mesh once per matrix and <see cref="Model"/> is not used. Valid only during the draw call.
    /// </summary>
    public ReadOnlyMemory<Matrix4x4> InstanceMatrices;
    /// <summary>
    /// Per-instance colours (one per matrix), standing in for the "_Color" value; when empty every
    /// instance gets the block's or material's "_Color". Valid only during the draw call.
    /// </summary>
    public ReadOnlyMemory<Color> InstanceColors;

    /// <summary>Number of instances drawn (0 for an ordinary draw).</summary>
    public readonly int InstanceCount => InstanceMatrices.Length;
}

/// <summary>
/// The graphics device the pipeline draws through. The desktop device draws with OpenGL; the headless
/// device draws nothing and records targets, passes and draws, so pipeline behaviour is testable
/// without a display. Values not in the draw (view, projection, camera position, lights, fog) are
/// read from <see cref="Shader.Globals"/>.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Width of the window's drawable area (0 while minimised).</summary>
    int ScreenWidth { get; }
    /// <summary>Height of the window's drawable area (0 while minimised).</summary>
    int ScreenHeight { get; }
    /// <summary>Starts a frame's 3D work.</summary>
    void BeginFrame();
    /// <summary>Ends the frame's 3D work: the window's framebuffer is bound and 2D state restored.</summary>
    void EndFrame();
    /// <summary>Makes sure <paramref name="target"/> exists on the device at its size.</summary>
    void CreateTarget(RenderTexture target);
    /// <summary>Frees <paramref name="target"/>'s device objects.</summary>
    void DestroyTarget(RenderTexture target);
    /// <summary>Directs the following draws to <paramref name="target"/>, or to the window when null.</summary>
    void SetRenderTarget(RenderTexture? target);
    /// <summary>Limits drawing to a rectangle of the current target (pixels from the bottom left).</summary>
    void SetViewport(int x, int y, int width, int height);
    /// <summary>Clears the current viewport's colour, depth and stencil as asked.</summary>
    void Clear(ClearFlag flags, Color color);
    /// <summary>Draws one call.</summary>
    void Draw(in DrawCall call);
    /// <summary>
    /// Copies <paramref name="source"/>'s colour and depth into <paramref name="destination"/> (both with
    /// depth, the same size; a larger one gets the overlap). The current target stays bound. A device
    /// that draws no picture copies nothing.
    /// </summary>
    void CopyTarget(RenderTexture source, RenderTexture destination) { }
    /// <summary>
    /// Hands the drawing queued so far to the renderer without waiting for it: a software renderer
    /// starts shading it on its workers while the next draws are prepared.
    /// </summary>
    void Flush() { }
    /// <summary>Marks the start of a named step (a pass or a profiling scope).</summary>
    void BeginSample(string name);
    /// <summary>Marks the end of a named step.</summary>
    void EndSample(string name);
}
