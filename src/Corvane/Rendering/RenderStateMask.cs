namespace Corvane.Rendering;

/// <summary>Which parts of a pass's own state a <see cref="RenderStateBlock"/> replaces.</summary>
[Flags]
public enum RenderStateMask { Nothing = 0, Blend = 1, Raster = 2, Depth = 4, Stencil = 8, Everything = 15 }
