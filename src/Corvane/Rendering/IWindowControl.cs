namespace Corvane.Rendering;

/// <summary>What the pipeline may ask of a desktop window.</summary>
public interface IWindowControl
{
    /// <summary>Full-screen state; setting switches.</summary>
    bool FullScreen { get; set; }
    /// <summary>Resizes the window's drawable area.</summary>
    void Resize(int width, int height);
}
