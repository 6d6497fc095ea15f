using Corvane.Input;

public sealed partial class InputControls
{
    /// <summary>Typed access to the map "BoatControls"; holds only its wrapper and may be copied freely.</summary>
    public readonly struct BoatControlsActions
    {
        private readonly InputControls m_Wrapper;

        /// <summary>Access to the map through <paramref name="wrapper"/>.</summary>
        public BoatControlsActions(InputControls wrapper) { m_Wrapper = wrapper; }

        /// <summary>The action "Trottle".</summary>
        // Spelled as the action set's text and its callers spell it; kept on purpose.
        public InputAction Trottle => m_Wrapper.m_BoatControls_Trottle;
        /// <summary>The action "Steering".</summary>
        public InputAction Steering => m_Wrapper.m_BoatControls_Steering;
        /// <summary>The action "Reset".</summary>
        public InputAction Reset => m_Wrapper.m_BoatControls_Reset;
        /// <summary>The action "Pause".</summary>
        public InputAction Pause => m_Wrapper.m_BoatControls_Pause;

        /// <summary>The map.</summary>
        public InputActionMap Get() => m_Wrapper.m_BoatControls;

        /// <summary>Enables this map only.</summary>
        public void Enable() => Get().Enable();

        /// <summary>Disables this map only.</summary>
        public void Disable() => Get().Disable();

        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;

        /// <summary>The map, where a map is expected.</summary>
        public static implicit operator InputActionMap(BoatControlsActions set) => set.Get();

        /// <summary>Subscribes <paramref name="instance"/> to the three phases of every action of the map; an absent or already registered one is ignored.</summary>
        public void AddCallbacks(IBoatControlsActions? instance)
        {
            if (instance == null || m_Wrapper.m_BoatControlsActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_BoatControlsActionsCallbackInterfaces.Add(instance);
            Trottle.Started += instance.OnTrottle;
            Trottle.Performed += instance.OnTrottle;
            Trottle.Canceled += instance.OnTrottle;
            Steering.Started += instance.OnSteering;
            Steering.Performed += instance.OnSteering;
            Steering.Canceled += instance.OnSteering;
            Reset.Started += instance.OnReset;
            Reset.Performed += instance.OnReset;
            Reset.Canceled += instance.OnReset;
            Pause.Started += instance.OnPause;
            Pause.Performed += instance.OnPause;
            Pause.Canceled += instance.OnPause;
        }

        private void UnregisterCallbacks(IBoatControlsActions instance)
        {
            Trottle.Started -= instance.OnTrottle;
            Trottle.Performed -= instance.OnTrottle;
            Trottle.Canceled -= instance.OnTrottle;
            Steering.Started -= instance.OnSteering;
            Steering.Performed -= instance.OnSteering;
            Steering.Canceled -= instance.OnSteering;
            Reset.Started -= instance.OnReset;
            Reset.Performed -= instance.OnReset;
            Reset.Canceled -= instance.OnReset;
            Pause.Started -= instance.OnPause;
            Pause.Performed -= instance.OnPause;
            Pause.Canceled -= instance.OnPause;
        }

        /// <summary>Unsubscribes <paramref name="instance"/> when it is registered; otherwise does nothing.</summary>
        public void RemoveCallbacks(IBoatControlsActions? instance)
        {
            if (instance != null && m_Wrapper.m_BoatControlsActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when it is absent).</summary>
        public void SetCallbacks(IBoatControlsActions? instance)
        {
            foreach (var item in m_Wrapper.m_BoatControlsActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_BoatControlsActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives the started, performed and canceled phases of every action of the map "BoatControls".</summary>
    public interface IBoatControlsActions
    {
        /// <summary>A phase of the action "Trottle".</summary>
        void OnTrottle(InputCallbackContext context);
        /// <summary>A phase of the action "Steering".</summary>
        void OnSteering(InputCallbackContext context);
        /// <summary>A phase of the action "Reset".</summary>
        void OnReset(InputCallbackContext context);
        /// <summary>A phase of the action "Pause".</summary>
        void OnPause(InputCallbackContext context);
    }

    /// <summary>The map "BoatControls".</summary>
    public BoatControlsActions BoatControls => new(this);
}
