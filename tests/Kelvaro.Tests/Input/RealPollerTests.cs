/*
 * Drives the desktop input path without a window. FakeRaw plays raylib and holds what is pressed,
 * EngineServices.InstallDesktopInput puts the poller on top of it, and host.Step() makes the
 * poller read that state and update InputSystem and the actions. Tests change the fake between
 * steps, then look at the controls or at values caught in Performed handlers. They enable an
 * action's map before expecting a report, and step the host before reading a change.
 */
using System.Globalization;
using System.Numerics;
using Corvane;
using Corvane.Backends;
using Corvane.Backends.Headless;
using Corvane.Backends.Raylib;
using Corvane.Input;
using Corvane.UI;
using Raylib_cs;
using Xunit;

namespace Kelvaro.Tests.Input;

/// <summary>The desktop poller, fed fake raylib states, driving the game's action sets through its own key, pad and mouse mapping.</summary>
public class RealPollerTests
{
    /// <summary>raylib's input as the poller sees it, set by the test.</summary>
    private sealed class FakeRaw : IRawInput
    {
        /// <summary>
        /// Held keys, buttons and axes stay set across steps until a test clears them, unlike
        /// Chars, which empties as it is read.
        /// </summary>
        public readonly HashSet<KeyboardKey> Keys = [];
        public readonly Queue<int> Chars = new();
        public readonly HashSet<MouseButton> MouseButtons = [];
        public Vector2 Mouse;
        public bool PadAvailable;
        public readonly HashSet<GamepadButton> PadButtons = [];
        public readonly Dictionary<GamepadAxis, float> PadAxes = [];

        public int GetKeyPressed() => 0;
        /// <summary>
        /// Hands out each queued code once, in order, then 0 for none left, the way raylib's own
        /// queue ends.
        /// </summary>
        public int GetCharPressed() => Chars.Count > 0 ? Chars.Dequeue() : 0;
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public Vector2 GetMousePosition() => Mouse;
        public Vector2 GetMouseDelta() => Vector2.Zero;
        public Vector2 GetMouseWheelMoveV() => Vector2.Zero;
        public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);
        public bool IsGamepadAvailable(int gamepad) => gamepad == 0 && PadAvailable;
        public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => gamepad == 0 && PadButtons.Contains(button);
        /// <summary>
        /// Only pad 0 exists. An axis that was not set reads 0, also when a button press has made
        /// the pad available.
        /// </summary>
        public float GetGamepadAxisMovement(int gamepad, GamepadAxis axis) => gamepad == 0 ? PadAxes.GetValueOrDefault(axis) : 0f;

        /// <summary>Applies "key W", "pad RightFaceDown" or "axis RightTrigger 1".</summary>
        public void Press(string input)
        {
            // "axis LeftY -1" splits into three words and sets PadAxes[LeftY] to -1. The names
            // must match raylib's enum members in exact case, else Enum.Parse throws; the
            // invariant culture keeps the decimal point independent of the machine. Inputs add up
            // over several calls, as nothing is released here.
            var f = input.Split(' ');
            switch (f[0])
            {
                case "key": Keys.Add(Enum.Parse<KeyboardKey>(f[1])); break;
                case "pad": PadAvailable = true; PadButtons.Add(Enum.Parse<GamepadButton>(f[1])); break;
                default: PadAvailable = true; PadAxes[Enum.Parse<GamepadAxis>(f[1])] = float.Parse(f[2], CultureInfo.InvariantCulture); break;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with using var
    /// _. The poller goes in after the host, since a host installs input of its own.
    /// </summary>
    private static (HeadlessHost Host, FakeRaw Raw) WithPoller()
    {
        var host = new HeadlessHost();
        var raw = new FakeRaw();
        EngineServices.InstallDesktopInput(raw);
        return (host, raw);
    }

    [Fact]
    public void Controls_held_before_installs_stay_the_ones_the_poller_feeds()
    {
        using var host = new HeadlessHost();
        // Both controls are looked up before the installs, so the checks at the end show whether
        // these same objects still receive input.
        var w = InputSystem.Keyboard.Key("w")!;
        var stickY = InputSystem.Gamepads[0].FindControl("leftStick/y")!;
        var raw = new FakeRaw();
        // Hosts install afresh (a window after the headless start, every test): nothing may go stale.
        EngineServices.InstallDesktopInput(raw);
        EngineServices.InstallDesktopInput(raw);
        var controls = new InputControls();
        float throttle = 0f;
        controls.BoatControls.Trottle.Performed += ctx => throttle = ctx.ReadFloat();
        controls.BoatControls.Enable();

        raw.Keys.Add(KeyboardKey.W);
        // Trottle has no stick binding, so the 1 read from it below comes from W alone, while this
        // axis shows in stickY.
        raw.Press("axis LeftY -1");
        host.Step();

        Assert.True(w.IsPressed);
        Assert.Equal(1f, throttle);
        Assert.Equal(1f, stickY.ReadFloat()); // raylib's y grows downwards; the pad's stick reads up positive
        Assert.Same(w, InputSystem.Keyboard.Key("w"));
    }

    /// <summary>
    /// Buttons and axes are read as a Vector2 too, with the value in x and 0 in y. The pad names
    /// are raylib's: RightFaceDown is buttonSouth, a positive part of Trottle, so 1 is expected;
    /// LeftFaceLeft is dpad/left, a negative part of TimeOfDay, so -1.
    /// </summary>
    public static TheoryData<string, string, string, float, float> EveryAction => new()
    {
        // set, action, raw input, expected value (x, y) when it performs
        { "InputControls", "BoatControls/Trottle", "key W", 1f, 0f },
        { "InputControls", "BoatControls/Trottle", "key Down", -1f, 0f },
        { "InputControls", "BoatControls/Trottle", "axis RightTrigger 1", 1f, 0f },
        { "InputControls", "BoatControls/Trottle", "axis LeftTrigger 1", -1f, 0f },
        { "InputControls", "BoatControls/Trottle", "pad RightFaceDown", 1f, 0f },
        { "InputControls", "BoatControls/Trottle", "pad RightFaceRight", -1f, 0f },
        { "InputControls", "BoatControls/Steering", "key A", -1f, 0f },
        { "InputControls", "BoatControls/Steering", "axis LeftX 1", 1f, 0f },
        { "InputControls", "BoatControls/Reset", "key R", 1f, 0f },
        { "InputControls", "BoatControls/Reset", "pad MiddleLeft", 1f, 0f },
        { "InputControls", "BoatControls/Pause", "key F", 1f, 0f },
        { "InputControls", "BoatControls/Pause", "pad MiddleRight", 1f, 0f },
        { "InputControls", "DebugControls/PauseTime", "key F5", 1f, 0f },
        { "InputControls", "DebugControls/TimeOfDay", "key Two", 1f, 0f },
        { "InputControls", "DebugControls/TimeOfDay", "pad RightFaceUp", 1f, 0f },
        { "InputControls", "DebugControls/TimeOfDay", "pad LeftFaceLeft", -1f, 0f },
        { "NewControls", "Player/MoveA", "key A", 1f, 0f },
        { "NewControls", "Player/MoveB", "key D", 1f, 0f },
        { "NewControls", "Player/MoveS", "key S", 1f, 0f },
        { "NewControls", "Player/Movement", "key W", 0f, 1f },
        { "NewControls", "Player/Tari", "key T", 1f, 0f },
        { "NewControls", "Player/AnimR", "key X", 1f, 0f },
        { "NewControls", "Player/AnimL", "key Z", 1f, 0f },
        { "NewControls", "Player/MoveW", "key W", 1f, 0f },
        { "NewControls", "Player/Coba", "key Left", -1f, 0f },
        { "NewControls", "Player/Slider", "key P", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(EveryAction))]
    public void Every_action_of_both_sets_answers_the_real_poller(string set, string action, string input, float x, float y)
    {
        var (host, raw) = WithPoller();
        using var _ = host;
        var a = set == "InputControls" ? new InputControls().FindAction(action, true)! : new NewControls().FindAction(action, true)!;
        Vector2? performed = null;
        // ??= keeps the first value reported, so a later report in the same step can't replace it.
        a.Performed += ctx => performed ??= ctx.ReadVector2();
        a.Map.Enable();
        host.Step();
        Assert.Null(performed); // nothing held yet: no trigger at rest reads as half pulled

        raw.Press(input);
        host.Step();

        // The value is still null if the action never fired, which fails here just as a wrong
        // value does.
        Assert.Equal(new Vector2(x, y), performed);
    }

    [Fact]
    public void The_mouse_is_a_finger_only_on_a_touch_control()
    {
        var (host, raw) = WithPoller();
        using var _ = host;
        UiSystem.Install(UiSystem.Renderer, new InputPointerSource());
        host.Build(() =>
        {
            var canvas = UiFactory.Canvas("UI");
            var area = UiFactory.Image(canvas.Transform, "Touch area", Corvane.Color.Clear);
            // Anchors from (0, 0) to (0.5, 1) with no extra size make the area fill the left half
            // at full height. A mouse at 0.25 of the width is then on it, and one at 0.75 is
            // beside it.
            area.Rect.AnchorMin = Vector2.Zero;
            area.Rect.AnchorMax = new Vector2(0.5f, 1f);
            area.Rect.SizeDelta = Vector2.Zero;
            return area.SceneObject.AddComponent<TouchField>();
        });
        var controls = new NewControls();
        var looks = new List<Vector2>();
        controls.UI.Look.Performed += ctx => looks.Add(ctx.ReadVector2());
        controls.UI.Enable();
        var racing = new InputControls();
        float throttle = 0f;
        // A touch would show here as well: Trottle reads the touch's y position, and a y of many
        // pixels clamps to 1.
        racing.BoatControls.Trottle.Performed += ctx => throttle = ctx.ReadFloat();
        racing.BoatControls.Enable();
        float width = UiSystem.ScreenSize.X;

        // Held on the right half, away from the touch area: a plain mouse press.
        raw.Mouse = new Vector2(width * 0.75f, 100f);
        raw.MouseButtons.Add(MouseButton.Left);
        host.Step(3);
        Assert.Equal(0, InputSystem.Touchscreen.ActiveTouchCount);
        Assert.Equal(0f, throttle);
        raw.MouseButtons.Clear();
        host.Step(2);

        // Pressed on the touch area and dragged: a finger, and the paddle game's look action sees its moves.
        raw.Mouse = new Vector2(width * 0.25f, 100f);
        raw.MouseButtons.Add(MouseButton.Left);
        // The press gets its own steps before the move, so the 12 pixels arrive as the delta of a
        // finger already down.
        host.Step(2);
        raw.Mouse += new Vector2(12f, 0f);
        host.Step(2);
        Assert.Equal(1, InputSystem.Touchscreen.ActiveTouchCount);
        Assert.Contains(new Vector2(12f, 0f), looks);
        raw.MouseButtons.Clear();
        host.Step(2);
        Assert.Equal(0, InputSystem.Touchscreen.ActiveTouchCount);
    }

    [Fact]
    public void Typed_characters_reach_the_keyboard_for_one_update()
    {
        var (host, raw) = WithPoller();
        using var _ = host;
        raw.Chars.Enqueue('h');
        raw.Chars.Enqueue(0x1F600); // beyond the basic plane: a surrogate pair
        host.Step();
        // One step drains the whole queue. The expected text is three chars long: h and the two
        // halves of the pair.
        Assert.Equal("h\U0001F600", InputSystem.Keyboard.Typed.ToString());
        // With the queue empty, this update has to leave no text instead of keeping the old.
        host.Step();
        Assert.Equal(0, InputSystem.Keyboard.Typed.Length);
    }
}
