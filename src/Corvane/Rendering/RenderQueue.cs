namespace Corvane.Rendering;

/// <summary>Render queue values: opaque geometry up to 2500, transparent above.</summary>
public static class RenderQueue
{
    /// <summary>Drawn before ordinary geometry.</summary>
    public const int Background = 1000;
    /// <summary>Ordinary opaque geometry.</summary>
    public const int Geometry = 2000;
    /// <summary>Alpha-tested geometry.</summary>
    public const int AlphaTest = 2450;
    /// <summary>Last opaque queue.</summary>
    public const int GeometryLast = 2500;
    /// <summary>Blended geometry, drawn back to front after the sky.</summary>
    public const int Transparent = 3000;
    /// <summary>Drawn last.</summary>
    public const int Overlay = 4000;
}
