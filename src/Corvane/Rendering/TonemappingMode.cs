namespace Corvane.Rendering;

/// <summary>Curves that fit bright values into the display's range.</summary>
public enum TonemappingMode { None, Neutral, Aces }
