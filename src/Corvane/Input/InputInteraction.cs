namespace Corvane.Input;

/// <summary>
/// Turns the actuation of one binding (or of an action's plain bindings) into phases, in place of the
/// action type's own behaviour. Holds per-binding state; timed interactions set <see cref="Deadline"/>.
/// </summary>
internal abstract class InputInteraction
{
    /// <summary>Unscaled time at which <see cref="Timeout"/> is due; infinity when nothing waits.</summary>
    public float Deadline = float.PositiveInfinity;
    /// <summary>The source this interaction drives (set when the source is made).</summary>
    public ActionSource Source = null!;

    /// <summary>Sees the source's new <paramref name="magnitude"/> at <paramref name="time"/>.</summary>
    public abstract void Process(ActionSource source, float magnitude, float time);

    /// <summary>Called once the deadline has passed.</summary>
    public virtual void Timeout(float time) { }

    /// <summary>Forgets all progress (map disabled).</summary>
    public abstract void Reset();

    /// <summary>Builds the interaction of <paramref name="text"/> (one at most); null with <paramref name="error"/> set when it is unknown or malformed.</summary>
    public static bool TryCreate(string? text, out InputInteraction? interaction, out string error)
    {
        interaction = null;
        if (!InputParameters.TryParse(text, out var entries, out error)) return false;
        if (entries.Count == 0) return true;
        if (entries.Count > 1) { error = $"only one interaction per binding is supported, not '{text}'"; return false; }
        var (name, args) = entries[0];
        float pressPoint = InputParameters.Take(args, "pressPoint", InputSystem.DefaultPressPoint);
        interaction = name.ToLowerInvariant() switch
        {
            "press" => new Press(pressPoint),
            "multitap" => new MultiTap(
                (int)InputParameters.Take(args, "tapCount", 2),
                InputParameters.Take(args, "tapTime", InputSystem.DefaultTapTime),
                InputParameters.Take(args, "tapDelay", InputSystem.DefaultTapDelay),
                pressPoint),
            _ => null,
        };
        if (interaction == null) { error = $"the interaction '{name}' is unknown"; return false; }
        if (args.Count > 0) { error = $"the interaction '{name}' takes no argument '{args.Keys.First()}'"; interaction = null; return false; }
        return true;
    }

    /// <summary>Started and performed on the press, canceled on the release.</summary>
    private sealed class Press(float pressPoint) : InputInteraction
    {
        private bool _down;

        public override void Process(ActionSource source, float magnitude, float time)
        {
            if (!_down && magnitude >= pressPoint)
            {
                _down = true;
                source.Report(InputActionPhase.Started, time);
                source.Report(InputActionPhase.Performed, time);
            }
            else if (_down && magnitude < pressPoint * InputSystem.ReleaseFraction)
            {
                _down = false;
                source.Report(InputActionPhase.Canceled, time);
            }
        }

        public override void Reset() => _down = false;
    }

    /// <summary>
    /// Started on the first press; performed on the release that completes <c>tapCount</c> taps, each
    /// press held at most <c>tapTime</c> and each gap at most <c>tapDelay</c>; canceled when either runs out.
    /// </summary>
    private sealed class MultiTap(int tapCount, float tapTime, float tapDelay, float pressPoint) : InputInteraction
    {
        private readonly int _tapCount = Math.Max(1, tapCount);
        private bool _down, _inSequence;
        private int _taps;

        public override void Process(ActionSource source, float magnitude, float time)
        {
            bool down = _down ? magnitude >= pressPoint * InputSystem.ReleaseFraction : magnitude >= pressPoint;
            if (down == _down) return;
            _down = down;
            if (down)
            {
                if (!_inSequence)
                {
                    _inSequence = true;
                    _taps = 0;
                    source.Report(InputActionPhase.Started, time);
                }
                SetDeadline(time + tapTime);
                return;
            }
            if (!_inSequence) return;
            _taps++;
            if (_taps >= _tapCount)
            {
                _inSequence = false;
                Deadline = float.PositiveInfinity;
                source.Report(InputActionPhase.Performed, time, backToWaiting: true);
            }
            else SetDeadline(time + tapDelay);
        }

        public override void Timeout(float time)
        {
            Deadline = float.PositiveInfinity;
            if (!_inSequence) return;
            _inSequence = false;
            Source.Report(InputActionPhase.Canceled, time);
        }

        public override void Reset()
        {
            _down = _inSequence = false;
            _taps = 0;
            Deadline = float.PositiveInfinity;
        }

        private void SetDeadline(float at)
        {
            Deadline = at;
            InputSystem.WatchDeadline(this);
        }
    }
}
