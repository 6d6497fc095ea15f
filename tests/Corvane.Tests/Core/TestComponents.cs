/*
 * Supplies small components whose effects tests can read from public fields: one records the order
 * of its lifecycle calls, one throws on each frame, one counts frames and physics steps, and one
 * stores a value passed to a method. They check nothing themselves.
 */
using Corvane.Physics;

namespace Corvane.Tests.Core;

/// <summary>Writes every moment it receives into a shared journal, tagged with its name.</summary>
internal sealed class Journaling : Component
{
    /// <summary>
    /// Static, so entries from different instances interleave in call order, and they outlast a
    /// test unless the list is cleared.
    /// </summary>
    public static readonly List<string> Journal = [];
    public string Label = "?";

    private void Note(string moment) => Journal.Add($"{Label}.{moment}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnTriggerEntered(Collider other) => Note("trigger");
}

internal sealed class Throwing : Component
{
    public int Frames;
    /// <summary>
    /// The count rises before the throw, so Frames shows whether frames still arrive after a
    /// failure.
    /// </summary>
    protected internal override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
}

internal sealed class Counting : Component
{
    public int Frames, Steps;
    protected internal override void OnFrame() => Frames++;
    protected internal override void OnPhysicsStep() => Steps++;
}

internal sealed class Receiver : Component
{
    public float Last = -1;
    public void SetLoad(float v) => Last = v;
}
