using System.Diagnostics;

namespace Corvane;

/// <summary>The parts of a frame that <see cref="FrameTimings"/> measures, in frame order.</summary>
public enum FrameStage
{
    /// <summary>Device polling and input actions.</summary>
    Input,
    /// <summary>The fixed physics steps with their component moments and trigger deliveries.</summary>
    Physics,
    /// <summary>The game's frame work: first frames, frame moments and routines.</summary>
    Frame,
    /// <summary>After-frame moments, scene loads and asset operations.</summary>
    AfterFrame,
    /// <summary>Rendering: culling and preparing renderers for each camera.</summary>
    Culling,
    /// <summary>Rendering: the shadow map.</summary>
    Shadows,
    /// <summary>Rendering: opaque renderers.</summary>
    Opaque,
    /// <summary>Rendering: the sky.</summary>
    Sky,
    /// <summary>Rendering: transparent renderers.</summary>
    Transparent,
    /// <summary>Rendering: post-processing into the camera's output.</summary>
    Post,
    /// <summary>Rendering, all of it (the steps above plus events, render passes and targets).</summary>
    Render,
    /// <summary>The UI: layout, pointer routing and drawing.</summary>
    UI,
    /// <summary>Audio: voices moved to their sources and the listener (and the capture's mix).</summary>
    Audio,
    /// <summary>Handing the frame to the window (swap, and the wait for the display when synced).</summary>
    Present,
}

/// <summary>
/// Time spent in each <see cref="FrameStage"/>, summed since the run started, in stopwatch ticks.
/// Measuring reads the stopwatch twice and adds to an array: nothing is allocated. Main thread only.
/// </summary>
public static class FrameTimings
{
    /// <summary>Number of stages.</summary>
    public const int StageCount = (int)FrameStage.Present + 1;

    private static readonly long[] Totals = new long[StageCount];

    static FrameTimings() => RunState.Join(static () => Array.Clear(Totals));

    /// <summary>The stopwatch now, to hand to <see cref="End"/>.</summary>
    public static long Begin() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="stage"/>.</summary>
    public static void End(FrameStage stage, long start) => Totals[(int)stage] += Stopwatch.GetTimestamp() - start;

    /// <summary>Ticks spent in <paramref name="stage"/> so far.</summary>
    public static long Total(FrameStage stage) => Totals[(int)stage];

    /// <summary>Copies every stage's total into <paramref name="into"/> (at least <see cref="StageCount"/> long).</summary>
    public static void CopyTotals(Span<long> into) => Totals.CopyTo(into);
}
