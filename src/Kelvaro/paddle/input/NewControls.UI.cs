using Corvane.Input;

public sealed partial class NewControls
{
    /// <summary>Typed access to the map "UI"; holds only its wrapper and may be copied freely.</summary>
    public readonly struct UIActions
    {
        private readonly NewControls m_Wrapper;

        /// <summary>Access to the map through <paramref name="wrapper"/>.</summary>
        public UIActions(NewControls wrapper) { m_Wrapper = wrapper; }

        /// <summary>The action "Look".</summary>
        public InputAction Look => m_Wrapper.m_UI_Look;

        /// <summary>The map.</summary>
        public InputActionMap Get() => m_Wrapper.m_UI;

        /// <summary>Enables this map only.</summary>
        public void Enable() => Get().Enable();

        /// <summary>Disables this map only.</summary>
        public void Disable() => Get().Disable();

        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;

        /// <summary>The map, where a map is expected.</summary>
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>Subscribes <paramref name="instance"/> to the three phases of every action of the map; an absent or already registered one is ignored.</summary>
        public void AddCallbacks(IUIActions? instance)
        {
            if (instance == null || m_Wrapper.m_UIActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_UIActionsCallbackInterfaces.Add(instance);
            Look.Started += instance.OnLook;
            Look.Performed += instance.OnLook;
            Look.Canceled += instance.OnLook;
        }

        private void UnregisterCallbacks(IUIActions instance)
        {
            Look.Started -= instance.OnLook;
            Look.Performed -= instance.OnLook;
            Look.Canceled -= instance.OnLook;
        }

        /// <summary>Unsubscribes <paramref name="instance"/> when it is registered; otherwise does nothing.</summary>
        public void RemoveCallbacks(IUIActions? instance)
        {
            if (instance != null && m_Wrapper.m_UIActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when it is absent).</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            foreach (var item in m_Wrapper.m_UIActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_UIActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives the started, performed and canceled phases of every action of the map "UI".</summary>
    public interface IUIActions
    {
        /// <summary>A phase of the action "Look".</summary>
        void OnLook(InputCallbackContext context);
    }

    /// <summary>The map "UI".</summary>
    public UIActions UI => new(this);
}
