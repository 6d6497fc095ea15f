using System.Text;
using Corvane.Input;

namespace Kelvaro.UI;

/// <summary>The racing controls as the player reads them, taken from the bindings of the racing action set.</summary>
public static class RaceControlsText
{
    /// <summary>One line of the controls list: what it does, its keys and its gamepad controls.</summary>
    public readonly record struct Line(string Action, string Keys, string Gamepad);

    /// <summary>The lines for driving, steering, reset, pause and the time-of-day step.</summary>
    public static IReadOnlyList<Line> Describe()
    {
        using var controls = new InputControls();
        var boat = controls.BoatControls;
        var debug = controls.DebugControls;
        return
        [
            Make("Throttle", boat.Trottle, "positive"),
            Make("Reverse", boat.Trottle, "negative"),
            Make("Steer", boat.Steering, null),
            Make("Reset", boat.Reset, null),
            Make("Pause", boat.Pause, null),
            Make("Time of day", debug.TimeOfDay, null),
        ];
    }

    private static Line Make(string label, InputAction action, string? part)
    {
        var keys = new StringBuilder();
        var pad = new StringBuilder();
        foreach (var b in action.Bindings)
        {
            if (b.IsComposite || string.IsNullOrEmpty(b.Path)) continue;
            if (part != null && b.Name != part) continue;
            var target = b.Path.StartsWith("<Keyboard>/", StringComparison.Ordinal) ? keys
                : b.Path.StartsWith("<Gamepad>/", StringComparison.Ordinal) ? pad : null;
            if (target == null) continue;
            string name = ControlName(b.Path[(b.Path.IndexOf('/') + 1)..]);
            if (target.ToString().Contains(name, StringComparison.Ordinal)) continue;
            if (target.Length > 0) target.Append("  ");
            target.Append(name);
        }
        return new Line(label, keys.ToString(), pad.ToString());
    }

    /// <summary>The short name a player knows a control by ("upArrow" is ↑, "rightTrigger" is RT).</summary>
    public static string ControlName(string control) => control switch
    {
        "upArrow" => "\u2191",
        "downArrow" => "\u2193",
        "leftArrow" => "\u2190",
        "rightArrow" => "\u2192",
        "space" => "Space",
        "rightTrigger" => "RT",
        "leftTrigger" => "LT",
        "buttonSouth" => "A",
        "buttonEast" => "B",
        "buttonNorth" => "Y",
        "buttonWest" => "X",
        "leftStick/left" or "leftStick/right" or "leftStick/x" => "Left stick",
        "dpad/left" or "dpad/right" => "D-pad \u2190 \u2192",
        "select" => "Select",
        "start" => "Start",
        _ => control.Length <= 3 ? control.ToUpperInvariant() : char.ToUpperInvariant(control[0]) + control[1..],
    };
}
