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
/// Time spent in each <see cref="FrameStage"/>, summed since the run started, in stopwatch ticks,
/// and in named sections a caller opens within a frame (a render pass, a camera drawn on request).
/// Time a stage spends inside an open section is counted in the section only, so a camera rendered
/// from inside another does not add to the outer one's stages (the whole render stage still holds
/// both). Measuring reads the stopwatch twice and adds to an array: nothing is allocated. Main thread only.
/// </summary>
public static class FrameTimings
{
    /// <summary>Number of stages.</summary>
    public const int StageCount = (int)FrameStage.Present + 1;
    /// <summary>Most named sections a run can have.</summary>
    public const int MaxSections = 8;
    /// <summary>Length of the array <see cref="CopyTotals"/> fills: the stages, then the sections by id.</summary>
    public const int TotalsLength = StageCount + MaxSections;

    private static readonly long[] Totals = new long[TotalsLength];
    private static readonly string[] Names = new string[MaxSections];
    private static int _sections, _openSections;
    private static long _openedAt;

    // Section names stay: they are handed out once, in static fields of their callers.
    static FrameTimings() => RunState.Join(static () => { Array.Clear(Totals); _openSections = 0; });

    /// <summary>Named sections so far, with ids 0 to this count − 1.</summary>
    public static int SectionCount => _sections;

    /// <summary>The id of the section called <paramref name="name"/>, made on first use (at most <see cref="MaxSections"/>).</summary>
    public static int Section(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        for (int i = 0; i < _sections; i++) if (Names[i] == name) return i;
        if (_sections == MaxSections) throw new InvalidOperationException($"No room for a timing section '{name}': all {MaxSections} are taken.");
        Names[_sections] = name;
        return _sections++;
    }

    /// <summary>The name of section <paramref name="id"/>.</summary>
    public static string SectionName(int id) => Names[id];

    /// <summary>The stopwatch now, to hand to <see cref="End"/>.</summary>
    public static long Begin() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="stage"/> (unless the stage began inside an open section).</summary>
    public static void End(FrameStage stage, long start)
    {
        if (_openSections > 0 && start >= _openedAt) return;
        Totals[(int)stage] += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Opens a section; hand the result to <see cref="EndSection"/> with the section's id.</summary>
    public static long BeginSection()
    {
        long now = Stopwatch.GetTimestamp();
        if (_openSections++ == 0) _openedAt = now;
        return now;
    }

    /// <summary>Closes the section opened at <paramref name="start"/> and adds its time to section <paramref name="id"/> (a section inside another counts in both).</summary>
    public static void EndSection(int id, long start)
    {
        Totals[StageCount + id] += Stopwatch.GetTimestamp() - start;
        if (_openSections > 0) _openSections--;
    }

    /// <summary>Ticks spent in <paramref name="stage"/> so far.</summary>
    public static long Total(FrameStage stage) => Totals[(int)stage];

    /// <summary>Ticks spent in section <paramref name="id"/> so far.</summary>
    public static long SectionTotal(int id) => Totals[StageCount + id];

    /// <summary>Copies every stage's total, then every section's, into <paramref name="into"/> (at least <see cref="TotalsLength"/> long).</summary>
    public static void CopyTotals(Span<long> into) => Totals.CopyTo(into);
}
