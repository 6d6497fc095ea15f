using System.Text.RegularExpressions;
using Corvane;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.UI;

namespace Kelvaro;

/// <summary>Small shared helpers: quality-level tracking with a change event, safe destruction, whitespace removal, UI filling, stopping camera motion.</summary>
public static partial class Utility
{
    static Utility() => RunState.Join(ResetRun);

    private static readonly List<string> QualityLevels = ["Low", "Medium", "High"];
    private static int lastQualityLevel = -1;
    private static Action<int, int>? _qualityLevelChange;

    /// <summary>Raised when the engine's quality level changes, with the new engine index and the true level (0 Low, 1 Medium, 2 High, −1 other). Subscribing is safe from any thread.</summary>
    public static event Action<int, int> QualityLevelChange
    {
        add
        {
            Action<int, int>? seen, now = _qualityLevelChange;
            do { seen = now; now = Interlocked.CompareExchange(ref _qualityLevelChange, (Action<int, int>?)Delegate.Combine(seen, value), seen); }
            while (now != seen);
        }
        remove
        {
            Action<int, int>? seen, now = _qualityLevelChange;
            do { seen = now; now = Interlocked.CompareExchange(ref _qualityLevelChange, (Action<int, int>?)Delegate.Remove(seen, value), seen); }
            while (now != seen);
        }
    }

    /// <summary>Raises <see cref="QualityLevelChange"/> when the engine's quality index differs from the one seen last (the first call always does).</summary>
    public static void CheckQualityLevel()
    {
        int level = QualitySettings.CurrentLevel;
        if (level == lastQualityLevel) return;
        Log.DebugInfo($"Quality level changed:{lastQualityLevel} to {level}");
        int trueLevel = GetTrueQualityLevel(level);
        _qualityLevelChange?.Invoke(level, trueLevel);
        lastQualityLevel = level;
    }

    /// <summary>The position of the name of engine quality level <paramref name="level"/> among "Low", "Medium", "High"; −1 for any other name or index.</summary>
    public static int GetTrueQualityLevel(int level)
    {
        var names = QualitySettings.Names;
        if ((uint)level >= (uint)names.Length) return -1;
        return QualityLevels.IndexOf(names[level]);
    }

    /// <summary>The true level of the engine's current quality level.</summary>
    public static int GetTrueQualityLevel() => GetTrueQualityLevel(QualitySettings.CurrentLevel);

    /// <summary><paramref name="input"/> with every run of whitespace removed.</summary>
    public static string RemoveWhitespace(string input) => Whitespace().Replace(input, "");

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    /// <summary>Longest boat name, in characters as a reader counts them.</summary>
    public const int NameLimit = 16;

    /// <summary>
    /// <paramref name="name"/> made safe to show, print and log: terminal escape sequences and control
    /// characters removed, outer spaces trimmed, cut to <paramref name="limit"/> whole characters
    /// (an emoji or an accented letter is never split). Right-to-left text and emoji stay.
    /// </summary>
    public static string CleanName(string? name, int limit = NameLimit)
    {
        if (string.IsNullOrEmpty(name)) return "";
        string text = EscapeSequence().Replace(name, "");
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c)) kept.Append(c);
        return Corvane.UI.TextField.Truncate(kept.ToString().Trim(), limit);
    }

    // CSI (ESC [ … final), OSC (ESC ] … BEL or ESC \), and two-character escapes; also the one-character CSI (U+009B).
    [GeneratedRegex(@"\u001B\[[0-?]*[ -/]*[@-~]?|\u009B[0-?]*[ -/]*[@-~]?|\u001B\][^\u0007\u001B]*(\u0007|\u001B\\)?|\u001B[@-Z\\-_]")]
    private static partial Regex EscapeSequence();

    /// <summary>Destroys <paramref name="obj"/> when it is present and not already destroyed or being destroyed.</summary>
    public static void SafeDestroy(SceneObject? obj)
    {
        if (obj != null && obj.IsAlive && !obj.IsDestroyPending) SceneObject.Destroy(obj);
    }

    /// <summary>Removes <paramref name="component"/> when it is present and alive.</summary>
    public static void SafeDestroy(Component? component)
    {
        if (component != null && component.IsAlive) SceneObject.Destroy(component);
    }

    /// <summary><see cref="SafeDestroy(SceneObject)"/> on every direct child of <paramref name="obj"/>.</summary>
    public static void SafeDestroyChildren(Transform? obj)
    {
        if (obj == null || !obj.SceneObject.IsAlive) return;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) SafeDestroy(children[i].SceneObject);
    }

    /// <summary><see cref="SafeDestroyChildren(Transform)"/> on the transform of <paramref name="obj"/>.</summary>
    public static void SafeDestroyChildren(SceneObject? obj) => SafeDestroyChildren(obj?.Transform);

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/> (local placement kept) whose rectangle fills the parent exactly.</summary>
    public static void ParentAndFillRectTransform(Transform child, Transform parent)
    {
        child.SetParent(parent, keepWorldPlacement: false);
        var rect = RectTransform.Ensure(child.SceneObject);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
    }

    /// <summary>Stops camera motion in the loaded scenes: the shake of every virtual camera with noise, and every dolly cart.</summary>
    public static void StaticObjects()
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var cam in root.GetComponentsInChildren<VirtualCamera>(includeInactive: true))
                    if (cam.GetComponent<CameraNoise>() is { } noise) noise.AmplitudeGain = 0f;
                foreach (var cart in root.GetComponentsInChildren<DollyCart>(includeInactive: true))
                    cart.Speed = 0f;
            }
        }
    }

    /// <summary>Forgets the quality level seen last, so the next check reports it again.</summary>
    internal static void ResetQualityTracking() => lastQualityLevel = -1;

    // Subscribers go with their components; the level is checked afresh.
    private static void ResetRun()
    {
        ResetQualityTracking();
        _qualityLevelChange = null;
    }
}
