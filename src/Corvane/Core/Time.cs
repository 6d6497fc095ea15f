namespace Corvane;

/// <summary>
/// The frame clock. Written by the runtime at the start of each frame (and around each fixed step);
/// read by everything else. All values are on the main thread's frame.
/// </summary>
public static class Time
{
    static Time() => RunState.Join(Reset);

    /// <summary>Scaled seconds since the last frame (zero while <see cref="TimeScale"/> is 0). Inside a physics step, the fixed step.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds since the last frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Multiplier on scaled time; 0 stops scaled waits, physics steps and the scaled clock.</summary>
    public static float TimeScale { get => _timeScale; set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }
    private static float _timeScale = 1f;
    /// <summary>Seconds of one physics step (0.02 by default); settable at run time.</summary>
    public static float FixedDeltaTime { get => _fixed; set => _fixed = value > 0.0001f ? value : 0.0001f; }
    private static float _fixed = 0.02f;
    /// <summary>The most physics steps one frame may run; extra accumulated time is dropped.</summary>
    public static int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime { get; internal set; }
    /// <summary>Scaled time of the physics clock.</summary>
    public static float FixedTime { get; internal set; }
    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>True while physics-step hooks run.</summary>
    public static bool InPhysicsStep { get; internal set; }
    /// <summary>Frame rate the window loop aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    /// <summary>Vertical sync: 0 off, 1 every blank.</summary>
    public static int VSyncCount { get; set; }

    internal static float Accumulator;

    /// <summary>The local date and time; a host that needs repeatable runs fixes it with <see cref="FixedNow"/>.</summary>
    public static DateTime Now => FixedNow ?? DateTime.Now;
    /// <summary>When set, what <see cref="Now"/> reports (the headless host sets one, so seeds taken from the clock repeat).</summary>
    public static DateTime? FixedNow { get; set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = FixedTime = Accumulator = 0f;
        _timeScale = 1f; _fixed = 0.02f; MaxStepsPerFrame = 8; FrameCount = 0; InPhysicsStep = false;
        TargetFrameRate = -1; VSyncCount = 0; FixedNow = null;
    }
}
