using System.Numerics;

namespace Corvane.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object's transform hierarchy. Each frame it
/// advances the current state's time, takes at most one transition whose conditions hold
/// (consuming its trigger), and writes the pose of the bones the graph's clips name, cross-fading
/// from the pose it had when a transition began. Triggers stay set until a transition takes them
/// or they are reset. Nothing allocates per frame.
/// </summary>
public sealed class AnimationController : Component
{
    private AnimationGraph? _graph;
    private bool[] _triggers = [];
    private Transform?[] _bones = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _fromPos = [];
    private Quaternion[] _fromRot = [];
    // For each state, for each bone slot, the index of the clip track that drives it (−1: none).
    private int[][] _trackBones = [];
    private AnimationState? _state;
    private float _stateTime;
    private float _fadeTime, _fadeDuration;
    private bool _warnedNoGraph;

    /// <summary>The graph played; setting it binds the bones and starts the default state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set { _graph = value; Bind(); }
    }

    /// <summary>Multiplier on every state's pace (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name, or an empty text without a graph.</summary>
    public string CurrentState => _state?.Name ?? "";

    /// <summary>Time in the current state, in passes of its clip (1 = one full pass); grows past 1 while it loops.</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _stateTime * _state.Speed / clip.Length : _stateTime;

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsInTransition => _fadeDuration > 0f && _fadeTime < _fadeDuration;

    /// <summary>Sets trigger <paramref name="name"/>; an unknown name is ignored (warned once per graph).</summary>
    public void SetTrigger(string name) => SetTriggerValue(name, true);

    /// <summary>Withdraws trigger <paramref name="name"/> if it has not been consumed yet.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(name, false);

    /// <summary>Whether trigger <paramref name="name"/> is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = _graph?.TriggerIndex(name) ?? -1;
        return i >= 0 && _triggers[i];
    }

    /// <summary>Advances the graph by <paramref name="dt"/> seconds and writes the pose (the frame moment calls this with the frame time).</summary>
    public void Advance(float dt)
    {
        if (_state == null || _graph == null) return;
        dt *= Speed;
        _stateTime += dt;
        if (_fadeDuration > 0f) _fadeTime += dt;
        var next = PickTransition();
        if (next != null) Enter(next.To, next.FadeSeconds);
        WritePose();
    }

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        if (_graph != null && _state == null) Bind();
    }

    /// <inheritdoc />
    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    private void SetTriggerValue(string name, bool value)
    {
        if (_graph == null)
        {
            if (!_warnedNoGraph) { _warnedNoGraph = true; Log.Warning($"AnimationController on '{Name}' has no graph; trigger '{name}' ignored."); }
            return;
        }
        int i = _graph.TriggerIndex(name);
        if (i < 0) { _graph.WarnUnknownTrigger(name, Name); return; }
        _triggers[i] = value;
    }

    private AnimationTransition? PickTransition()
    {
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++) if (Ready(own[i])) return Take(own[i]);
        var any = _graph!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.CanRestartSelf) continue;
            if (Ready(t)) return Take(t);
        }
        return null;
    }

    private bool Ready(AnimationTransition t)
    {
        if (t.TriggerIndex < 0 && t.ExitTime == null) return false;
        if (t.TriggerIndex >= 0 && !_triggers[t.TriggerIndex]) return false;
        return t.ExitTime is not { } exit || NormalizedTime >= exit;
    }

    private AnimationTransition Take(AnimationTransition t)
    {
        if (t.TriggerIndex >= 0) _triggers[t.TriggerIndex] = false;
        return t;
    }

    private void Enter(AnimationState state, float fade)
    {
        // The fade starts from the pose on screen now, so an interrupted fade carries on smoothly.
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone == null) continue;
            _fromPos[b] = bone.LocalPosition;
            _fromRot[b] = bone.LocalRotation;
        }
        _state = state;
        _stateTime = 0f;
        _fadeTime = 0f;
        _fadeDuration = fade;
    }

    private void WritePose()
    {
        var state = _state!;
        var clip = state.Clip;
        float t = 0f;
        if (clip != null)
        {
            float n = _stateTime * state.Speed / clip.Length;
            t = clip.Loop ? n - MathF.Floor(n) : Maths.Clamp01(n);
        }
        float w = 1f;
        if (_fadeDuration > 0f)
        {
            w = Maths.Clamp01(_fadeTime / _fadeDuration);
            w = w * w * (3f - 2f * w);
            if (w >= 1f) _fadeDuration = 0f;
        }
        var slots = _trackBones[state.Index];
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone == null) continue;
            var pos = _restPos[b];
            var rot = _restRot[b];
            if (clip != null)
            {
                // Bones the clip names get their keyed pose; the others go back to rest.
                int k = slots[b];
                if (k >= 0)
                {
                    var track = clip.Tracks[k];
                    pos += track.SampleOffset(t);
                    rot = rot * track.SampleRotation(t);
                }
            }
            if (w < 1f)
            {
                pos = Vector3.Lerp(_fromPos[b], pos, w);
                rot = Quaternion.Slerp(_fromRot[b], rot, w);
            }
            bone.LocalPosition = pos;
            bone.LocalRotation = rot;
        }
    }

    private void Bind()
    {
        _state = null;
        if (_graph == null || SceneObject == null) return;
        _triggers = new bool[Math.Max(_graph.Triggers.Count, 1)];
        var paths = new List<string>();
        foreach (var s in _graph.States)
            if (s.Clip != null)
                foreach (var tr in s.Clip.Tracks)
                    if (!paths.Contains(tr.BonePath)) paths.Add(tr.BonePath);
        _bones = new Transform?[paths.Count];
        _restPos = new Vector3[paths.Count];
        _restRot = new Quaternion[paths.Count];
        _fromPos = new Vector3[paths.Count];
        _fromRot = new Quaternion[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            var bone = paths[i].Length == 0 ? Transform : Transform.Find(paths[i]);
            if (bone == null) { Log.Warning($"AnimationController on '{Name}': graph '{_graph.Name}' animates '{paths[i]}', which is not below it."); continue; }
            _bones[i] = bone;
            _restPos[i] = _fromPos[i] = bone.LocalPosition;
            _restRot[i] = _fromRot[i] = bone.LocalRotation;
        }
        _trackBones = new int[_graph.States.Count][];
        foreach (var s in _graph.States)
        {
            var tracks = s.Clip?.Tracks;
            var slots = new int[tracks?.Count ?? 0];
            for (int k = 0; k < slots.Length; k++) slots[k] = paths.IndexOf(tracks![k].BonePath);
            var byBone = new int[paths.Count];
            Array.Fill(byBone, -1);
            for (int k = 0; k < slots.Length; k++) byBone[slots[k]] = k;
            _trackBones[s.Index] = byBone;
        }
        if (_graph.DefaultState != null) Enter(_graph.DefaultState, 0f);
    }
}
