using Corvane.Input;

public sealed partial class InputControls
{
    /// <summary>Typed access to the map "DebugControls"; holds only its wrapper and may be copied freely.</summary>
    public readonly struct DebugControlsActions
    {
        private readonly InputControls m_Wrapper;

        /// <summary>Access to the map through <paramref name="wrapper"/>.</summary>
        public DebugControlsActions(InputControls wrapper) { m_Wrapper = wrapper; }

        /// <summary>The action "PauseTime".</summary>
        public InputAction PauseTime => m_Wrapper.m_DebugControls_PauseTime;
        /// <summary>The action "TimeOfDay".</summary>
        public InputAction TimeOfDay => m_Wrapper.m_DebugControls_TimeOfDay;

        /// <summary>The map.</summary>
        public InputActionMap Get() => m_Wrapper.m_DebugControls;

        /// <summary>Enables this map only.</summary>
        public void Enable() => Get().Enable();

        /// <summary>Disables this map only.</summary>
        public void Disable() => Get().Disable();

        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;

        /// <summary>The map, where a map is expected.</summary>
        public static implicit operator InputActionMap(DebugControlsActions set) => set.Get();

        /// <summary>Subscribes <paramref name="instance"/> to the three phases of every action of the map; an absent or already registered one is ignored.</summary>
        public void AddCallbacks(IDebugControlsActions? instance)
        {
            if (instance == null || m_Wrapper.m_DebugControlsActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_DebugControlsActionsCallbackInterfaces.Add(instance);
            PauseTime.Started += instance.OnPauseTime;
            PauseTime.Performed += instance.OnPauseTime;
            PauseTime.Canceled += instance.OnPauseTime;
            TimeOfDay.Started += instance.OnTimeOfDay;
            TimeOfDay.Performed += instance.OnTimeOfDay;
            TimeOfDay.Canceled += instance.OnTimeOfDay;
        }

        private void UnregisterCallbacks(IDebugControlsActions instance)
        {
            PauseTime.Started -= instance.OnPauseTime;
            PauseTime.Performed -= instance.OnPauseTime;
            PauseTime.Canceled -= instance.OnPauseTime;
            TimeOfDay.Started -= instance.OnTimeOfDay;
            TimeOfDay.Performed -= instance.OnTimeOfDay;
            TimeOfDay.Canceled -= instance.OnTimeOfDay;
        }

        /// <summary>Unsubscribes <paramref name="instance"/> when it is registered; otherwise does nothing.</summary>
        public void RemoveCallbacks(IDebugControlsActions? instance)
        {
            if (instance != null && m_Wrapper.m_DebugControlsActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when it is absent).</summary>
        public void SetCallbacks(IDebugControlsActions? instance)
        {
            foreach (var item in m_Wrapper.m_DebugControlsActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_DebugControlsActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives the started, performed and canceled phases of every action of the map "DebugControls".</summary>
    public interface IDebugControlsActions
    {
        /// <summary>A phase of the action "PauseTime".</summary>
        void OnPauseTime(InputCallbackContext context);
        /// <summary>A phase of the action "TimeOfDay".</summary>
        void OnTimeOfDay(InputCallbackContext context);
    }

    /// <summary>The map "DebugControls".</summary>
    public DebugControlsActions DebugControls => new(this);
}
