using System.Collections;
using Corvane.Input;

/// <summary>
/// The racing boat's input actions: maps "BoatControls" and "DebugControls", control schemes "Gamepad", "Keyboard" and "TouchScreen".
/// Built from the action text embedded in it; every consumer makes its own, so no two share action state.
/// </summary>
public sealed partial class InputControls : IInputActionCollection, IDisposable
{
    /// <summary>The asset built from the embedded action text; the wrapper owns it.</summary>
    public InputActionAsset asset { get; }
    private readonly InputActionMap m_BoatControls;
    private readonly List<IBoatControlsActions> m_BoatControlsActionsCallbackInterfaces = [];
    private readonly InputAction m_BoatControls_Trottle;
    private readonly InputAction m_BoatControls_Steering;
    private readonly InputAction m_BoatControls_Reset;
    private readonly InputAction m_BoatControls_Pause;
    private readonly InputActionMap m_DebugControls;
    private readonly List<IDebugControlsActions> m_DebugControlsActionsCallbackInterfaces = [];
    private readonly InputAction m_DebugControls_PauseTime;
    private readonly InputAction m_DebugControls_TimeOfDay;
    internal int m_GamepadSchemeIndex = -1;
    internal int m_KeyboardSchemeIndex = -1;
    internal int m_TouchScreenSchemeIndex = -1;

    /// <summary>Builds the asset from the embedded text and finds its maps and actions by name.</summary>
    public InputControls() : this(k_ActionText) { }

    /// <summary>Builds the asset from <paramref name="actionText"/>; a map or action it lacks throws <see cref="KeyNotFoundException"/> naming it.</summary>
    internal InputControls(string actionText)
    {
        asset = InputActionAsset.FromJson(actionText);
        m_BoatControls = asset.FindActionMap("BoatControls", throwIfNotFound: true)!;
        m_BoatControls_Trottle = m_BoatControls.FindAction("Trottle", throwIfNotFound: true)!;
        m_BoatControls_Steering = m_BoatControls.FindAction("Steering", throwIfNotFound: true)!;
        m_BoatControls_Reset = m_BoatControls.FindAction("Reset", throwIfNotFound: true)!;
        m_BoatControls_Pause = m_BoatControls.FindAction("Pause", throwIfNotFound: true)!;
        m_DebugControls = asset.FindActionMap("DebugControls", throwIfNotFound: true)!;
        m_DebugControls_PauseTime = m_DebugControls.FindAction("PauseTime", throwIfNotFound: true)!;
        m_DebugControls_TimeOfDay = m_DebugControls.FindAction("TimeOfDay", throwIfNotFound: true)!;
    }

    /// <summary>Destroys the asset: its maps are disabled for good.</summary>
    public void Dispose() => asset.Destroy();

    /// <summary>The asset's binding mask: when set, only bindings matching it are active.</summary>
    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    /// <summary>The devices the actions are restricted to, or null for all.</summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    /// <summary>The asset's control schemes, in the text's order.</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    /// <summary>Whether <paramref name="action"/> belongs to the asset.</summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>Every action of every map, in order.</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every map.</summary>
    public void Enable() => asset.Enable();

    /// <summary>Disables every map.</summary>
    public void Disable() => asset.Disable();

    /// <summary>Every binding of the asset.</summary>
    public IEnumerable<InputBinding> bindings => asset.Bindings;

    /// <summary>The action named "Map/Action", "Action" or by id; null, or a not-found error with <paramref name="throwIfNotFound"/>.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>Index of the first binding matching <paramref name="bindingMask"/>, with its action in <paramref name="action"/>; −1 when none.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>The control scheme "Gamepad" (its position is looked up once, then cached).</summary>
    public InputControlScheme GamepadScheme
    {
        get
        {
            if (m_GamepadSchemeIndex == -1) m_GamepadSchemeIndex = asset.FindControlSchemeIndex("Gamepad");
            return asset.ControlSchemes[m_GamepadSchemeIndex];
        }
    }

    /// <summary>The control scheme "Keyboard" (its position is looked up once, then cached).</summary>
    public InputControlScheme KeyboardScheme
    {
        get
        {
            if (m_KeyboardSchemeIndex == -1) m_KeyboardSchemeIndex = asset.FindControlSchemeIndex("Keyboard");
            return asset.ControlSchemes[m_KeyboardSchemeIndex];
        }
    }

    /// <summary>The control scheme "TouchScreen" (its position is looked up once, then cached).</summary>
    public InputControlScheme TouchScreenScheme
    {
        get
        {
            if (m_TouchScreenSchemeIndex == -1) m_TouchScreenSchemeIndex = asset.FindControlSchemeIndex("TouchScreen");
            return asset.ControlSchemes[m_TouchScreenSchemeIndex];
        }
    }
}
