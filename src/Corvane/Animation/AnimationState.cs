namespace Corvane.Animation;

/// <summary>A state of an <see cref="AnimationGraph"/>: a clip played at a speed, with its outgoing transitions.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = float.IsFinite(speed) ? speed : 1f;
        Index = index;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }
    /// <summary>The clip played, or null for the rest pose.</summary>
    public AnimationClip? Clip { get; }
    /// <summary>Multiplier on the clip's pace.</summary>
    public float Speed { get; }
    internal int Index { get; }
    internal readonly List<AnimationTransition> Transitions = [];
}
