namespace Corvane.Rendering;

/// <summary>Which faces are not drawn. Front faces are clockwise seen from the front.</summary>
public enum CullMode { Off, Front, Back }

/// <summary>Depth and stencil comparisons (0 switches the test off).</summary>
public enum CompareFunction { Disabled = 0, Never = 1, Less = 2, Equal = 3, LessEqual = 4, Greater = 5, NotEqual = 6, GreaterEqual = 7, Always = 8 }

/// <summary>What a stencil test does to the stored value.</summary>
public enum StencilOp { Keep = 0, Zero = 1, Replace = 2, IncrementSaturate = 3, DecrementSaturate = 4, Invert = 5, IncrementWrap = 6, DecrementWrap = 7 }

/// <summary>Blend factors, numbered as materials store them in "_SrcBlend" / "_DstBlend".</summary>
public enum BlendFactor { Zero = 0, One = 1, DstColor = 2, SrcColor = 3, OneMinusDstColor = 4, SrcAlpha = 5, OneMinusSrcColor = 6, DstAlpha = 7, OneMinusDstAlpha = 8, SrcAlphaSaturate = 9, OneMinusSrcAlpha = 10 }
