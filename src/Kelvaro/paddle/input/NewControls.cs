using System.Collections;
using Corvane.Input;

/// <summary>
/// The paddle boat's input actions: maps "Player" and "UI", control scheme "Playerwakwaw".
/// Built from the action text embedded in it; every consumer makes its own, so no two share action state.
/// </summary>
public sealed partial class NewControls : IInputActionCollection, IDisposable
{
    /// <summary>The asset built from the embedded action text; the wrapper owns it.</summary>
    public InputActionAsset asset { get; }
    private readonly InputActionMap m_Player;
    private readonly List<IPlayerActions> m_PlayerActionsCallbackInterfaces = [];
    private readonly InputAction m_Player_MoveA;
    private readonly InputAction m_Player_MoveB;
    private readonly InputAction m_Player_MoveS;
    private readonly InputAction m_Player_Movement;
    private readonly InputAction m_Player_Tari;
    private readonly InputAction m_Player_AnimR;
    private readonly InputAction m_Player_AnimL;
    private readonly InputAction m_Player_MoveW;
    private readonly InputAction m_Player_Coba;
    private readonly InputAction m_Player_Slider;
    private readonly InputActionMap m_UI;
    private readonly List<IUIActions> m_UIActionsCallbackInterfaces = [];
    private readonly InputAction m_UI_Look;
    internal int m_PlayerwakwawSchemeIndex = -1;

    /// <summary>Builds the asset from the embedded text and finds its maps and actions by name.</summary>
    public NewControls() : this(k_ActionText) { }

    /// <summary>Builds the asset from <paramref name="actionText"/>; a map or action it lacks throws <see cref="KeyNotFoundException"/> naming it.</summary>
    internal NewControls(string actionText)
    {
        asset = InputActionAsset.FromJson(actionText);
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_MoveA = m_Player.FindAction("MoveA", throwIfNotFound: true)!;
        m_Player_MoveB = m_Player.FindAction("MoveB", throwIfNotFound: true)!;
        m_Player_MoveS = m_Player.FindAction("MoveS", throwIfNotFound: true)!;
        m_Player_Movement = m_Player.FindAction("Movement", throwIfNotFound: true)!;
        m_Player_Tari = m_Player.FindAction("Tari", throwIfNotFound: true)!;
        m_Player_AnimR = m_Player.FindAction("AnimR", throwIfNotFound: true)!;
        m_Player_AnimL = m_Player.FindAction("AnimL", throwIfNotFound: true)!;
        m_Player_MoveW = m_Player.FindAction("MoveW", throwIfNotFound: true)!;
        m_Player_Coba = m_Player.FindAction("Coba", throwIfNotFound: true)!;
        m_Player_Slider = m_Player.FindAction("Slider", throwIfNotFound: true)!;
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        m_UI_Look = m_UI.FindAction("Look", throwIfNotFound: true)!;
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

    /// <summary>The control scheme "Playerwakwaw" (its position is looked up once, then cached).</summary>
    public InputControlScheme PlayerwakwawScheme
    {
        get
        {
            if (m_PlayerwakwawSchemeIndex == -1) m_PlayerwakwawSchemeIndex = asset.FindControlSchemeIndex("Playerwakwaw");
            return asset.ControlSchemes[m_PlayerwakwawSchemeIndex];
        }
    }
}
