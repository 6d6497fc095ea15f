using Corvane;
using Corvane.Animation;

namespace Kelvaro;

/// <summary>Sets a bot boat's crew paddling from the first frame: every rower gets the stroke trigger, each a little out of step.</summary>
public sealed class CrewStroke : Component
{
    /// <summary>The crew's animation controllers.</summary>
    public AnimationController[] crew = [];
    /// <summary>The trigger that starts the looping stroke.</summary>
    public string trigger = "Dayung1";

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        for (int i = 0; i < crew.Length; i++)
        {
            if (crew[i] == null) continue;
            crew[i].SetTrigger(trigger);
            crew[i].Speed = 0.95f + 0.04f * (i % 3);
        }
    }
}
