using System.Numerics;

namespace Corvane.Timeline;

/// <summary>Moves <see cref="Target"/> through keyed local poses, easing between keys; before the first key and after the last it holds them.</summary>
public sealed class TransformTrack(Transform target) : TimelineTrack
{
    private readonly List<(float Time, Vector3 Position, Quaternion Rotation)> _keys = [];

    /// <summary>The transform moved.</summary>
    public Transform Target { get; } = target;

    /// <inheritdoc />
    public override float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key: local <paramref name="position"/> and <paramref name="rotation"/> at <paramref name="time"/> seconds.</summary>
    public TransformTrack Key(float time, Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(time) || time < 0f) { Log.Warning($"Transform track of '{Target.Name}': key at {time} s ignored."); return this; }
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= time) i++;
        _keys.Insert(i, (time, position, Quaternion.Normalize(rotation)));
        return this;
    }

    internal override void Evaluate(float time)
    {
        if (_keys.Count == 0) return;
        int next = 0;
        while (next < _keys.Count && _keys[next].Time <= time) next++;
        if (next == 0) { Apply(_keys[0].Position, _keys[0].Rotation); return; }
        if (next == _keys.Count) { Apply(_keys[^1].Position, _keys[^1].Rotation); return; }
        var a = _keys[next - 1];
        var b = _keys[next];
        float u = (time - a.Time) / (b.Time - a.Time);
        u = u * u * (3f - 2f * u);
        Apply(Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u));
    }

    private void Apply(Vector3 p, Quaternion r)
    {
        Target.LocalPosition = p;
        Target.LocalRotation = r;
    }
}
