namespace Corvane.Rendering;

/// <summary>How drawn renderers are ordered.</summary>
public enum SortingCriteria
{
    /// <summary>In the order they were found.</summary>
    None,
    /// <summary>By render queue, then front to back (grouped by material when the batcher is on); renderers that can share an instanced draw are grouped into one.</summary>
    CommonOpaque,
    /// <summary>By render queue, then back to front; nothing is instanced, so blending order holds.</summary>
    CommonTransparent,
}
