namespace Corvane.Rendering;

/// <summary>Depth test and write. The zero value tests nothing and writes nothing.</summary>
public struct DepthState
{
    /// <summary>Whether depth is written.</summary>
    public bool WriteEnabled;
    /// <summary>The test; <see cref="CompareFunction.Disabled"/> switches it off.</summary>
    public CompareFunction CompareFunction;

    /// <summary>A depth state.</summary>
    public DepthState(bool writeEnabled = true, CompareFunction compareFunction = CompareFunction.LessEqual)
    {
        WriteEnabled = writeEnabled; CompareFunction = compareFunction;
    }

    /// <summary>Test less-or-equal and write.</summary>
    public static DepthState Default => new(true, CompareFunction.LessEqual);
}
