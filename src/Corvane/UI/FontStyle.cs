namespace Corvane.UI;

/// <summary>The four faces of the UI font family.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular upright text.</summary>
    Normal = 0,
    /// <summary>Bold text.</summary>
    Bold = 1,
    /// <summary>Slanted text.</summary>
    Italic = 2,
    /// <summary>Bold and slanted.</summary>
    BoldItalic = Bold | Italic,
}
