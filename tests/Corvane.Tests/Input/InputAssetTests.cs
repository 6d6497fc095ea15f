/*
 * Checks how an input action asset is read from JSON, searched, narrowed by a binding mask or
 * device list, and shut down. Many tests share the asset built by Mixed, whose actions Go and Jump
 * each have keyboard and gamepad bindings. The filtering tests set a mask or device list, enable
 * the asset, feed simulated input and read the phases from PhaseLog. Bad input is treated in two
 * ways: text of the wrong shape throws, while a single unusable binding is logged and left out.
 */
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class InputAssetTests
{
    /// <summary>
    /// Order matters: the mask test takes the Gamepad scheme by its index, 1.
    /// </summary>
    private const string Schemes = """
        [{"name":"Keyboard","bindingGroup":"Keyboard","devices":[{"devicePath":"<Keyboard>","isOptional":false,"isOR":false}]},
         {"name":"Gamepad","bindingGroup":"Gamepad","devices":[{"devicePath":"<Gamepad>","isOptional":false,"isOR":false}]}]
        """;

    /// <summary>
    /// Tests rely on the binding order: the composite head is 0, its gamepad part 1, its keyboard
    /// part 2, then Jump's gamepad binding 3 and keyboard binding 4. The group ";Gamepad" has an
    /// empty first entry and must still match the Gamepad mask.
    /// </summary>
    private static InputActionAsset Mixed() => InputActionAsset.FromJson(Asset(
        [("Go", "Value", "", true), ("Jump", "Button", "", false)],
        [Composite("Go", "1DAxis"), Part("Go", "negative", "<Gamepad>/leftTrigger", "Gamepad"), Part("Go", "positive", "<Keyboard>/w", "Keyboard"),
         Single("Jump", "<Gamepad>/buttonSouth", ";Gamepad"), Single("Jump", "<Keyboard>/space", "Keyboard")],
        Schemes));

    /// <summary>
    /// The texts fail at different depths: broken JSON, an array at the root, a map without a name,
    /// and an unknown action type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"maps":[{"actions":[]}]}""")]
    [InlineData("""{"maps":[{"name":"M","actions":[{"name":"A","type":"Sideways"}]}]}""")]
    public void Text_that_does_not_read_as_an_asset_fails_with_a_format_error(string json)
    {
        using var host = new HeadlessHost();
        Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
    }

    [Fact]
    public void Missing_maps_and_actions_throw_not_found_errors_naming_them()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        var e = Assert.Throws<KeyNotFoundException>(() => asset.FindActionMap("Nope", throwIfNotFound: true));
        Assert.Contains("'Nope'", e.Message);
        e = Assert.Throws<KeyNotFoundException>(() => asset.FindAction("M/Fly", throwIfNotFound: true));
        Assert.Contains("'M/Fly'", e.Message);
        // Without throwIfNotFound, a miss returns null.
        Assert.Null(asset.FindAction("Fly"));
    }

    [Fact]
    public void Actions_are_found_by_name_by_map_and_name_and_by_id()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        var jump = asset.Maps[0].Actions[1];
        // The lower-case name finds "Jump", so this lookup ignores case.
        Assert.Same(jump, asset.FindAction("jump"));
        Assert.Same(jump, asset.FindAction("M/Jump"));
        // The fixture ends each action id with the action's index, so Jump, at index 1, has the id
        // ending in 1. The braces are accepted around it.
        Assert.Same(jump, asset.FindAction("{10000000-0000-0000-0000-000000000001}"));
        Assert.True(asset.Contains(jump));
        Assert.Equal(["Go", "Jump"], asset.Select(a => a.Name));
    }

    [Fact]
    public void FindBinding_returns_the_first_match_and_its_action()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        // The composite head at 0 has no group, so the first Gamepad match is the negative part at
        // 1, which belongs to Go.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out var action));
        Assert.Equal("Go", action!.Name);
        Assert.Equal(4, asset.FindBinding(new InputBinding { Path = "<Keyboard>/space" }, out action));
        Assert.Equal("Jump", action!.Name);
        // With no match the index is -1 and the action is set to null, replacing the one from the
        // previous call.
        Assert.Equal(-1, asset.FindBinding(InputBinding.MaskByGroup("TouchScreen"), out action));
        Assert.Null(action);
    }

    [Fact]
    public void A_binding_mask_keeps_only_its_group_including_groups_written_with_a_leading_separator()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        var go = new PhaseLog(asset.Maps[0].Actions[0]);
        var jump = new PhaseLog(asset.Maps[0].Actions[1]);
        asset.BindingMask = asset.ControlSchemes[1].Mask;
        asset.Enable();
        host.PressKey("w");
        host.TapKey("space");
        host.Step();
        Assert.Empty(go.Take());
        Assert.Empty(jump.Take());
        host.SetAxis("leftTrigger", 1f);
        host.SetButton("buttonSouth", true);
        host.Step();
        Assert.Equal(["Started -1", "Performed -1"], go.Take());
        Assert.Equal(["Started 1", "Performed 1"], jump.Take());
        // The w key has been held since before the first Step but was masked out. Lifting the mask
        // lets it count, while the trigger returns to 0, so Go cancels from -1 and starts again at
        // 1 in the same frame.
        asset.BindingMask = null;
        host.SetAxis("leftTrigger", 0f);
        host.Step();
        Assert.Equal(["Canceled 0", "Started 1", "Performed 1"], go.Take());
    }

    [Fact]
    public void A_device_list_restricts_the_bindings_to_those_devices()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        var jump = new PhaseLog(asset.Maps[0].Actions[1]);
        asset.Devices = [InputSystem.Gamepads[1]];
        asset.Enable();
        host.TapKey("space");
        // The same button on gamepad 0 must be ignored: the list selects a particular device, not
        // a kind of device.
        host.SetButton("buttonSouth", true, gamepad: 0);
        host.Step();
        Assert.Empty(jump.Take());
        host.SetButton("buttonSouth", true, gamepad: 1);
        host.Step();
        Assert.Equal(["Started 1", "Performed 1"], jump.Take());
    }

    [Fact]
    public void Unknown_paths_processors_and_interactions_are_logged_once_and_only_that_binding_is_left_out()
    {
        using var host = new HeadlessHost();
        string json = Asset([("A", "Button", "", false)],
        [
            Single("A", "<Keyboard>/nosuchkey"), Single("A", "<Joystick>/trigger"),
            Single("A", "<Keyboard>/q", processors: "Wobble(amount=2)"),
            Single("A", "<Keyboard>/e", interactions: "Hold(duration=1)"),
            Single("A", "<Keyboard>/r"),
        ]);
        var first = InputActionAsset.FromJson(json);
        // Reading the same text twice tests the logging limit: four bad bindings must give four
        // errors in total, not eight.
        var second = InputActionAsset.FromJson(json);
        var errors = host.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("'<Keyboard>/nosuchkey'") && e.Contains("left out"));
        Assert.Contains(errors, e => e.Contains("'<Joystick>/trigger'"));
        Assert.Contains(errors, e => e.Contains("Wobble"));
        Assert.Contains(errors, e => e.Contains("Hold"));
        var log = new PhaseLog(second.Maps[0].Actions[0]);
        second.Enable();
        // Both keys exist, but one binding names an unknown processor and the other an unknown
        // interaction. Such a binding is dropped whole rather than run without the unknown piece.
        host.TapKey("q");
        host.TapKey("e");
        host.Step();
        Assert.Empty(log.Take());
        host.TapKey("r");
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
        // Bindings that were left out still count in the list: all five remain.
        Assert.Equal(5, first.Bindings.Count);
    }

    [Fact]
    public void Two_assets_from_one_text_keep_separate_state()
    {
        using var host = new HeadlessHost();
        var a = Mixed();
        var b = Mixed();
        var la = new PhaseLog(a.Maps[0].Actions[1]);
        var lb = new PhaseLog(b.Maps[0].Actions[1]);
        a.Enable();
        b.Enable();
        // Only b's map is switched off, so the tap must give a its three phases (Started,
        // Performed, Canceled) and b none.
        b.Maps[0].Disable();
        host.TapKey("space");
        host.Step();
        Assert.True(a.Maps[0].Enabled);
        Assert.Equal(3, la.Take().Length);
        Assert.Empty(lb.Take());
    }

    [Fact]
    public void A_destroyed_asset_cannot_be_enabled_again()
    {
        using var host = new HeadlessHost();
        var asset = Mixed();
        asset.Enable();
        asset.Destroy();
        // Enabling after Destroy does not throw; it logs an error and the map stays disabled.
        asset.Maps[0].Enable();
        Assert.False(asset.Maps[0].Enabled);
        Assert.True(host.Captured.Has(LogLevel.Error, "destroyed"));
    }
}
