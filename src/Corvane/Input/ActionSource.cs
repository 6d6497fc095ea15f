/*
 * Each Evaluate picks the strongest reading among the active bindings, then either hands its
 * magnitude to the interaction or runs its own press, change and release logic. Phases leave
 * through Report to the owning action. The state kept between evaluations decides which phase
 * comes next, and Reset clears it.
 */
using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// One driver of an action: either the action's plain bindings together (strongest wins) or one
/// binding with its own interaction. It turns its value into phases, which the action accepts
/// from one source at a time.
/// </summary>
internal sealed class ActionSource
{
    private readonly InputAction _action;
    private readonly List<BindingRuntime> _bindings = [];
    private readonly InputInteraction? _interaction;
    /// <summary>
    /// True from Started until Canceled; stays false when an interaction decides the phases.
    /// </summary>
    private bool _actuated;
    private Vector2 _reported;

    public ActionSource(InputAction action, InputInteraction? interaction)
    {
        _action = action;
        _interaction = interaction;
        if (interaction != null) interaction.Source = this;
    }

    public List<BindingRuntime> Bindings => _bindings;
    /// <summary>The source's value after all processors, as of its last evaluation.</summary>
    public Vector2 Value;
    /// <summary>The control that gave <see cref="Value"/>.</summary>
    public InputControl? Control;

    public void Evaluate(float time)
    {
        Value = Vector2.Zero;
        Control = null;
        float best = 0f;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (!b.Active) continue;
            var v = BindingRuntime.Apply(_action.ActionProcessors, b.Read(out var c));
            float m = v.LengthSquared();
            // Strict comparison: on a tie the earlier binding wins, and a zero reading never does,
            // leaving Control null.
            if (m > best) { best = m; Value = v; Control = c; }
        }
        float magnitude = MathF.Sqrt(best);
        if (_interaction != null) { _interaction.Process(this, magnitude, time); return; }
        if (_action.Type == InputActionType.Button)
        {
            // Pressing and releasing use different thresholds so a value hovering near the press
            // point does not flicker. With a point of 0.5 and a fraction of 0.8, say, 0.45 keeps a
            // press but cannot start one.
            if (!_actuated && magnitude >= InputSystem.DefaultPressPoint)
            {
                _actuated = true;
                Report(InputActionPhase.Started, time);
                Report(InputActionPhase.Performed, time);
            }
            else if (_actuated && magnitude < InputSystem.DefaultPressPoint * InputSystem.ReleaseFraction)
            {
                _actuated = false;
                Report(InputActionPhase.Canceled, time);
            }
            return;
        }
        if (!_actuated && magnitude > 0f)
        {
            _actuated = true;
            _reported = Value;
            Report(InputActionPhase.Started, time);
            Report(InputActionPhase.Performed, time);
        }
        else if (_actuated && magnitude > 0f && Value != _reported)
        {
            _reported = Value;
            Report(InputActionPhase.Performed, time);
        }
        else if (_actuated && magnitude == 0f)
        {
            // Value is already zero and Control null when this cancel is reported.
            _actuated = false;
            Report(InputActionPhase.Canceled, time);
        }
    }

    public void Report(InputActionPhase phase, float time, bool backToWaiting = false) =>
        _action.Report(this, phase, time, backToWaiting);

    /// <summary>
    /// Reports no Canceled; a control still held starts afresh at the next Evaluate.
    /// </summary>
    public void Reset()
    {
        _actuated = false;
        _reported = Vector2.Zero;
        Value = Vector2.Zero;
        Control = null;
        _interaction?.Reset();
    }
}
