using Corvane;
using Corvane.Input;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// An on-screen control that acts as a keyboard key: pressing it holds <see cref="key"/> down and
/// letting go releases it, so the racing controls bound to that key answer touch as well.
/// </summary>
public sealed class OnScreenKey : UiComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Name of the keyboard key it acts as ("upArrow", "r").</summary>
    public string key = "";

    private InputControl? _control;
    private bool _held;

    /// <summary>True while the control is pressed.</summary>
    public bool IsHeld => _held;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Hold(true);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => Hold(false);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        Hold(false);
        base.OnDisabled();
    }

    private void Hold(bool down)
    {
        if (_held == down) return;
        _control ??= InputSystem.Keyboard?.Key(key);
        if (_control == null)
        {
            if (down) Log.Error($"On-screen control '{SceneObject.Name}' acts as an unknown key '{key}'.");
            return;
        }
        _held = down;
        InputSystem.QueueValue(_control, down ? 1f : 0f);
    }
}
