using Corvane;
using Corvane.Cameras;
using Corvane.UI;

/// <summary>A slider that sets the free-look camera's field of view, moving it part of the way on each change.</summary>
public sealed class Zoom : Component
{
    /// <summary>The free-look camera.</summary>
    public FreeLookCamera? zoomCamera;
    /// <summary>The slider read.</summary>
    public Slider? slaid;

    /// <summary>Moves the field of view f towards the slider's value s: f + (s − f) × clamp(10 × frame time, 0, 1).</summary>
    public void HandleCameraZoom_FieldOfView()
    {
        if (zoomCamera == null || slaid == null) return;
        float f = zoomCamera.FieldOfView;
        zoomCamera.FieldOfView = f + (slaid.Value - f) * Maths.Clamp01(10f * Time.DeltaTime);
    }
}
