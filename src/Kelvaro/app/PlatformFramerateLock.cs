using Corvane;

/// <summary>On its first frame, sets the physics step and, unless unlimited, the target frame rate (always the low-end pair).</summary>
public sealed class PlatformFramerateLock : Component
{
    /// <summary>Leave the frame rate unlimited.</summary>
    public bool allowUmlimitedFPS; // spelling kept on purpose: the scenes set this name
    /// <summary>Frame rate of the high-end setting; stored, not applied.</summary>
    public int highEndFPS = 60;
    /// <summary>Physics step of the high-end setting in seconds; stored, not applied.</summary>
    public float highEndFixedTimeStep = 0.02f;
    /// <summary>Target frame rate applied.</summary>
    public int lowEndFPS = 30;
    /// <summary>Physics step applied, in seconds.</summary>
    public float lowEndFixedTimeStep = 0.033f;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        Time.FixedDeltaTime = lowEndFixedTimeStep;
        if (!allowUmlimitedFPS) Time.TargetFrameRate = lowEndFPS;
    }
}
