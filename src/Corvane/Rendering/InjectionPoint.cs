namespace Corvane.Rendering;

/// <summary>
/// When in a camera's rendering a pass runs, as an ordering key: passes run in increasing key, in
/// the order they were added among equal keys. Keys in between are allowed (401 runs after 400).
/// The pipeline's own steps sit between the points: opaque geometry after 250, the sky after 350,
/// transparent geometry after 450, post-processing after 550.
/// </summary>
public enum InjectionPoint
{
    /// <summary>Before anything of the camera is drawn.</summary>
    BeforeRendering = 0,
    /// <summary>Before the shadow map.</summary>
    BeforeRenderingShadows = 50,
    /// <summary>After the shadow map.</summary>
    AfterRenderingShadows = 100,
    /// <summary>Before depth pre-passes.</summary>
    BeforeRenderingPrePasses = 150,
    /// <summary>After depth pre-passes.</summary>
    AfterRenderingPrePasses = 200,
    /// <summary>Before opaque geometry.</summary>
    BeforeRenderingOpaques = 250,
    /// <summary>After opaque geometry (the default of a new pass).</summary>
    AfterRenderingOpaques = 300,
    /// <summary>Before the sky.</summary>
    BeforeRenderingSkybox = 350,
    /// <summary>After the sky.</summary>
    AfterRenderingSkybox = 400,
    /// <summary>Before transparent geometry.</summary>
    BeforeRenderingTransparents = 450,
    /// <summary>After transparent geometry.</summary>
    AfterRenderingTransparents = 500,
    /// <summary>Before post-processing.</summary>
    BeforeRenderingPostProcessing = 550,
    /// <summary>After post-processing: draws on the camera's final output.</summary>
    AfterRenderingPostProcessing = 600,
    /// <summary>After everything of the camera.</summary>
    AfterRendering = 1000,
}

/// <summary>What a pass's target is cleared to before it runs.</summary>
[Flags]
public enum ClearFlag
{
    /// <summary>Nothing is cleared.</summary>
    None = 0,
    /// <summary>Colour.</summary>
    Color = 1,
    /// <summary>Depth.</summary>
    Depth = 2,
    /// <summary>Stencil.</summary>
    Stencil = 4,
    /// <summary>Everything.</summary>
    All = 7,
}
