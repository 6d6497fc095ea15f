namespace WaterSystem.Data;

/// <summary>Resolution of the planar reflection relative to the camera's.</summary>
public enum ResolutionMultiplier { Full, Half, Third, Quarter }

/// <summary>Settings of the planar reflection renderer.</summary>
public sealed class PlanarReflectionSettings
{
    /// <summary>Reflection resolution relative to the camera's.</summary>
    public ResolutionMultiplier resolutionMultiplier = ResolutionMultiplier.Third;
    /// <summary>How far the clip plane sits from the water plane, to hide seams at the shore.</summary>
    public float clipPlaneOffset = 0.07f;
    /// <summary>Layer mask of what is reflected.</summary>
    public int reflectLayers = -1;
    /// <summary>Whether shadows are drawn in the reflection.</summary>
    public bool shadows;
}
