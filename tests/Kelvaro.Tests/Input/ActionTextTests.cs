/*
 * Compares two loaded input action assets, those of InputControls and NewControls, with tables of
 * value tuples written out by hand. Each test starts a HeadlessHost, creates the controls and
 * passes their maps to AssertMap, which turns the live actions and bindings into tuples shaped
 * like the tables and compares them in order. AssertIds then checks the identifiers across the
 * whole asset, and the host's captured log must hold no error. A change to an asset's names,
 * order, paths, groups or processors has to be made in the matching table too.
 */
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;

namespace Kelvaro.Tests.Input;

/// <summary>The embedded action texts hold exactly the maps, actions, bindings and schemes the game's controllers are written against.</summary>
public class ActionTextTests
{
    /// <summary>
    /// Processors are compared as plain strings, so this has to match the asset's text to the
    /// character, including spacing and the way numbers are written.
    /// </summary>
    private const string DZ = "AxisDeadzone(min=0.1,max=1)";
    /// <summary>
    /// Stands on the two TouchScreen bindings, of Trottle and Steering: a touch y of 300, say,
    /// becomes 1, the same as a pressed key gives.
    /// </summary>
    private const string Clamp = "Clamp(min=-1,max=1)";

    // Action: name, type, expected control, processors, interactions, initial state check.
    private static readonly (string, string, string, string, string, bool)[] BoatActions =
    [
        ("Trottle", "Value", "Axis", DZ, "", true), ("Steering", "Value", "Axis", DZ, "", true),
        ("Reset", "Button", "", DZ, "", false), ("Pause", "Button", "", DZ, "", false),
    ];

    // Binding: action, name, path, groups, kind (c composite, p part, s single), interactions, processors.
    private static readonly (string, string, string, string, char, string, string)[] BoatBindings =
    [
        ("Trottle", "Triggers", "1DAxis", "", 'c', "", ""),
        ("Trottle", "negative", "<Gamepad>/leftTrigger", "Gamepad", 'p', "", ""),
        ("Trottle", "negative", "<Gamepad>/buttonEast", ";Gamepad", 'p', "", ""),
        ("Trottle", "negative", "<Keyboard>/downArrow", "Keyboard", 'p', "", ""),
        ("Trottle", "negative", "<Keyboard>/s", "Keyboard", 'p', "", ""),
        ("Trottle", "negative", "<Keyboard>/z", "Keyboard", 'p', "", ""),
        ("Trottle", "positive", "<Gamepad>/rightTrigger", "Gamepad", 'p', "", ""),
        ("Trottle", "positive", "<Gamepad>/buttonSouth", ";Gamepad", 'p', "", ""),
        ("Trottle", "positive", "<Keyboard>/upArrow", "Keyboard", 'p', "", ""),
        ("Trottle", "positive", "<Keyboard>/w", "Keyboard", 'p', "", ""),
        ("Trottle", "positive", "<Keyboard>/space", "Keyboard", 'p', "", ""),
        ("Trottle", "", "<Touchscreen>/touch/position/y", "TouchScreen", 's', "", Clamp),
        ("Steering", "LeftThumbstick", "1DAxis", "", 'c', "", ""),
        ("Steering", "negative", "<Gamepad>/leftStick/left", "Gamepad", 'p', "", ""),
        ("Steering", "negative", "<Keyboard>/leftArrow", "Keyboard", 'p', "", ""),
        ("Steering", "negative", "<Keyboard>/a", "Keyboard", 'p', "", ""),
        ("Steering", "positive", "<Gamepad>/leftStick/right", "Gamepad", 'p', "", ""),
        ("Steering", "positive", "<Keyboard>/rightArrow", "Keyboard", 'p', "", ""),
        ("Steering", "positive", "<Keyboard>/d", "Keyboard", 'p', "", ""),
        ("Steering", "", "<Touchscreen>/tilt/x", "TouchScreen", 's', "", Clamp),
        ("Reset", "", "<Gamepad>/select", "Gamepad", 's', "Press", ""),
        ("Reset", "", "<Keyboard>/r", "Keyboard", 's', "", ""),
        ("Reset", "", "<Touchscreen>/primaryTouch/tapCount", "TouchScreen", 's', "MultiTap(tapCount=3)", ""),
        ("Pause", "", "<Gamepad>/start", "Gamepad", 's', "", ""),
        ("Pause", "", "<Keyboard>/f", "Keyboard", 's', "", ""),
    ];

    private static readonly (string, string, string, string, string, bool)[] DebugActions =
    [
        ("PauseTime", "Button", "Button", "", "", false), ("TimeOfDay", "Value", "", DZ, "", true),
    ];

    /// <summary>
    /// TimeOfDay has two 1DAxis composites between two single bindings. A composite's parts are the
    /// 'p' rows right after its 'c' row, so a part moved past the next 'c' row would belong to the
    /// other composite.
    /// </summary>
    private static readonly (string, string, string, string, char, string, string)[] DebugBindings =
    [
        ("PauseTime", "", "<Keyboard>/f5", "Keyboard", 's', "", ""),
        ("TimeOfDay", "", "<Gamepad>/buttonNorth", "Gamepad", 's', "", ""),
        ("TimeOfDay", "Dpad horizontal", "1DAxis", "", 'c', "", ""),
        ("TimeOfDay", "negative", "<Gamepad>/dpad/left", "Gamepad", 'p', "", ""),
        ("TimeOfDay", "positive", "<Gamepad>/dpad/right", "Gamepad", 'p', "", ""),
        ("TimeOfDay", "Keyboard", "1DAxis", "", 'c', "", ""),
        ("TimeOfDay", "negative", "<Keyboard>/1", "Keyboard", 'p', "", ""),
        ("TimeOfDay", "positive", "<Keyboard>/2", "Keyboard", 'p', "", ""),
        ("TimeOfDay", "", "<Touchscreen>/primaryTouch/tapCount", "TouchScreen", 's', "MultiTap", ""),
    ];

    /// <summary>
    /// Gives the row shared by the Player map's plain buttons. The boat's buttons can't use it,
    /// since they have an empty control type and a dead zone.
    /// </summary>
    private static (string, string, string, string, string, bool) Button(string name) => (name, "Button", "Button", "", "", false);

    private static readonly (string, string, string, string, string, bool)[] PlayerActions =
    [
        Button("MoveA"), Button("MoveB"), Button("MoveS"), ("Movement", "Value", "Vector2", "", "", true), Button("Tari"),
        Button("AnimR"), Button("AnimL"), Button("MoveW"), ("Coba", "Value", "Vector2", "", "", true), Button("Slider"),
    ];

    /// <summary>
    /// Group of the MoveA, MoveB, MoveS and Tari bindings; the other rows of the table have an
    /// empty group. The control scheme's name and binding group are the same text, which the test
    /// below spells out.
    /// </summary>
    private const string P = "Playerwakwaw";

    /// <summary>
    /// The keys w, a, s and d each occur twice, once for a button and once as a part of Movement.
    /// Holding w thus drives both MoveW and Movement, the latter with (0, 1).
    /// </summary>
    private static readonly (string, string, string, string, char, string, string)[] PlayerBindings =
    [
        ("MoveA", "", "<Keyboard>/a", P, 's', "", ""),
        ("MoveB", "", "<Keyboard>/d", P, 's', "", ""),
        ("MoveS", "", "<Keyboard>/s", P, 's', "", ""),
        ("Movement", "2D Vector", "2DVector", "", 'c', "", ""),
        ("Movement", "up", "<Keyboard>/w", "", 'p', "", ""),
        ("Movement", "down", "<Keyboard>/s", "", 'p', "", ""),
        ("Movement", "left", "<Keyboard>/a", "", 'p', "", ""),
        ("Movement", "right", "<Keyboard>/d", "", 'p', "", ""),
        ("Tari", "", "<Keyboard>/t", P, 's', "", ""),
        ("AnimR", "", "<Keyboard>/x", "", 's', "", ""),
        ("AnimL", "", "<Keyboard>/z", "", 's', "", ""),
        ("MoveW", "", "<Keyboard>/w", "", 's', "", ""),
        ("Coba", "2D Vector", "2DVector", "", 'c', "", ""),
        ("Coba", "up", "<Keyboard>/upArrow", "", 'p', "", ""),
        ("Coba", "down", "<Keyboard>/downArrow", "", 'p', "", ""),
        ("Coba", "left", "<Keyboard>/leftArrow", "", 'p', "", ""),
        ("Coba", "right", "<Keyboard>/rightArrow", "", 'p', "", ""),
        ("Slider", "", "<Keyboard>/p", "", 's', "", ""),
    ];

    private static void AssertMap(InputActionMap map, string name,
        (string, string, string, string, string, bool)[] actions, (string, string, string, string, char, string, string)[] bindings)
    {
        Assert.Equal(name, map.Name);
        // xUnit compares the two sequences element by element, so a missing, extra or swapped
        // action fails. ToString turns the enum into its name, which lets the tables hold plain
        // text.
        Assert.Equal(actions, map.Actions.Select(a =>
            (a.Name, a.Type.ToString(), a.ExpectedControlType, a.Processors, a.Interactions, a.InitialStateCheck)));
        // IsComposite is asked first, then IsPartOfComposite, and what is neither becomes 's'. The
        // ! marks only quiet the compiler: a null from the asset reaches the tuple and is unequal
        // to the table's empty string.
        Assert.Equal(bindings, map.Bindings.Select(b =>
            (b.Action!, b.Name!, b.Path!, b.Groups!, b.IsComposite ? 'c' : b.IsPartOfComposite ? 'p' : 's', b.Interactions!, b.Processors!)));
    }

    private static void AssertIds(InputActionAsset asset)
    {
        // Map, action and binding ids go into one list, so an id shared between, say, a map and a
        // binding counts as a duplicate too.
        var ids = asset.Maps.Select(m => m.Id)
            .Concat(asset.Maps.SelectMany(m => m.Actions).Select(a => a.Id))
            .Concat(asset.Bindings.Select(b => b.Id!)).ToList();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void The_racing_text_holds_every_map_action_binding_and_scheme_in_order()
    {
        // The host has to exist before the controls, so that errors logged while they load are
        // among its captured lines. Disposal runs the other way round: controls first, then host.
        using var host = new HeadlessHost();
        using var controls = new InputControls();
        var asset = controls.asset;
        Assert.Equal("InputControls", asset.Name);
        Assert.Equal(2, asset.Maps.Count);
        AssertMap(asset.Maps[0], "BoatControls", BoatActions, BoatBindings);
        AssertMap(asset.Maps[1], "DebugControls", DebugActions, DebugBindings);
        // Devices are flattened to path|optional|or and joined with semicolons. The Gamepad scheme
        // has two, of which only the second is optional.
        Assert.Equal(
            [("Gamepad", "Gamepad", "<Gamepad>|False|False;<SwitchProControllerHID>|True|False"),
             ("Keyboard", "Keyboard", "<Keyboard>|False|False"),
             ("TouchScreen", "TouchScreen", "<Touchscreen>|False|False")],
            asset.ControlSchemes.Select(s => (s.Name, s.BindingGroup, string.Join(";", s.Devices.Select(d => $"{d.DevicePath}|{d.IsOptional}|{d.IsOR}")))));
        AssertIds(asset);
        // Every binding of the text is usable: nothing was left out.
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == Corvane.LogLevel.Error);
    }

    [Fact]
    public void The_paddle_text_holds_every_map_action_binding_and_scheme_in_order()
    {
        using var host = new HeadlessHost();
        using var controls = new NewControls();
        var asset = controls.asset;
        Assert.Equal("New Controls", asset.Name);
        Assert.Equal(2, asset.Maps.Count);
        AssertMap(asset.Maps[0], "Player", PlayerActions, PlayerBindings);
        // Look's only source is the touch delta: no key, pad or mouse path is bound to it.
        AssertMap(asset.Maps[1], "UI", [("Look", "Value", "Vector2", "", "", true)], [("Look", "", "<Touchscreen>/delta", "", 's', "", "")]);
        var scheme = Assert.Single(asset.ControlSchemes);
        Assert.Equal(("Playerwakwaw", "Playerwakwaw", 0), (scheme.Name, scheme.BindingGroup, scheme.Devices.Count));
        AssertIds(asset);
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == Corvane.LogLevel.Error);
    }
}
