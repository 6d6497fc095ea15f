using Corvane.Input;

public sealed partial class NewControls
{
    /// <summary>Typed access to the map "Player"; holds only its wrapper and may be copied freely.</summary>
    public readonly struct PlayerActions
    {
        private readonly NewControls m_Wrapper;

        /// <summary>Access to the map through <paramref name="wrapper"/>.</summary>
        public PlayerActions(NewControls wrapper) { m_Wrapper = wrapper; }

        /// <summary>The action "MoveA".</summary>
        public InputAction MoveA => m_Wrapper.m_Player_MoveA;
        /// <summary>The action "MoveB".</summary>
        public InputAction MoveB => m_Wrapper.m_Player_MoveB;
        /// <summary>The action "MoveS".</summary>
        public InputAction MoveS => m_Wrapper.m_Player_MoveS;
        /// <summary>The action "Movement".</summary>
        public InputAction Movement => m_Wrapper.m_Player_Movement;
        /// <summary>The action "Tari".</summary>
        public InputAction Tari => m_Wrapper.m_Player_Tari;
        /// <summary>The action "AnimR".</summary>
        public InputAction AnimR => m_Wrapper.m_Player_AnimR;
        /// <summary>The action "AnimL".</summary>
        public InputAction AnimL => m_Wrapper.m_Player_AnimL;
        /// <summary>The action "MoveW".</summary>
        public InputAction MoveW => m_Wrapper.m_Player_MoveW;
        /// <summary>The action "Coba".</summary>
        public InputAction Coba => m_Wrapper.m_Player_Coba;
        /// <summary>The action "Slider".</summary>
        public InputAction Slider => m_Wrapper.m_Player_Slider;

        /// <summary>The map.</summary>
        public InputActionMap Get() => m_Wrapper.m_Player;

        /// <summary>Enables this map only.</summary>
        public void Enable() => Get().Enable();

        /// <summary>Disables this map only.</summary>
        public void Disable() => Get().Disable();

        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;

        /// <summary>The map, where a map is expected.</summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Subscribes <paramref name="instance"/> to the three phases of every action of the map; an absent or already registered one is ignored.</summary>
        public void AddCallbacks(IPlayerActions? instance)
        {
            if (instance == null || m_Wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
            MoveA.Started += instance.OnMoveA;
            MoveA.Performed += instance.OnMoveA;
            MoveA.Canceled += instance.OnMoveA;
            MoveB.Started += instance.OnMoveB;
            MoveB.Performed += instance.OnMoveB;
            MoveB.Canceled += instance.OnMoveB;
            MoveS.Started += instance.OnMoveS;
            MoveS.Performed += instance.OnMoveS;
            MoveS.Canceled += instance.OnMoveS;
            Movement.Started += instance.OnMovement;
            Movement.Performed += instance.OnMovement;
            Movement.Canceled += instance.OnMovement;
            Tari.Started += instance.OnTari;
            Tari.Performed += instance.OnTari;
            Tari.Canceled += instance.OnTari;
            AnimR.Started += instance.OnAnimR;
            AnimR.Performed += instance.OnAnimR;
            AnimR.Canceled += instance.OnAnimR;
            AnimL.Started += instance.OnAnimL;
            AnimL.Performed += instance.OnAnimL;
            AnimL.Canceled += instance.OnAnimL;
            MoveW.Started += instance.OnMoveW;
            MoveW.Performed += instance.OnMoveW;
            MoveW.Canceled += instance.OnMoveW;
            Coba.Started += instance.OnCoba;
            Coba.Performed += instance.OnCoba;
            Coba.Canceled += instance.OnCoba;
            Slider.Started += instance.OnSlider;
            Slider.Performed += instance.OnSlider;
            Slider.Canceled += instance.OnSlider;
        }

        private void UnregisterCallbacks(IPlayerActions instance)
        {
            MoveA.Started -= instance.OnMoveA;
            MoveA.Performed -= instance.OnMoveA;
            MoveA.Canceled -= instance.OnMoveA;
            MoveB.Started -= instance.OnMoveB;
            MoveB.Performed -= instance.OnMoveB;
            MoveB.Canceled -= instance.OnMoveB;
            MoveS.Started -= instance.OnMoveS;
            MoveS.Performed -= instance.OnMoveS;
            MoveS.Canceled -= instance.OnMoveS;
            Movement.Started -= instance.OnMovement;
            Movement.Performed -= instance.OnMovement;
            Movement.Canceled -= instance.OnMovement;
            Tari.Started -= instance.OnTari;
            Tari.Performed -= instance.OnTari;
            Tari.Canceled -= instance.OnTari;
            AnimR.Started -= instance.OnAnimR;
            AnimR.Performed -= instance.OnAnimR;
            AnimR.Canceled -= instance.OnAnimR;
            AnimL.Started -= instance.OnAnimL;
            AnimL.Performed -= instance.OnAnimL;
            AnimL.Canceled -= instance.OnAnimL;
            MoveW.Started -= instance.OnMoveW;
            MoveW.Performed -= instance.OnMoveW;
            MoveW.Canceled -= instance.OnMoveW;
            Coba.Started -= instance.OnCoba;
            Coba.Performed -= instance.OnCoba;
            Coba.Canceled -= instance.OnCoba;
            Slider.Started -= instance.OnSlider;
            Slider.Performed -= instance.OnSlider;
            Slider.Canceled -= instance.OnSlider;
        }

        /// <summary>Unsubscribes <paramref name="instance"/> when it is registered; otherwise does nothing.</summary>
        public void RemoveCallbacks(IPlayerActions? instance)
        {
            if (instance != null && m_Wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when it is absent).</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            foreach (var item in m_Wrapper.m_PlayerActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_PlayerActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives the started, performed and canceled phases of every action of the map "Player".</summary>
    public interface IPlayerActions
    {
        /// <summary>A phase of the action "MoveA".</summary>
        void OnMoveA(InputCallbackContext context);
        /// <summary>A phase of the action "MoveB".</summary>
        void OnMoveB(InputCallbackContext context);
        /// <summary>A phase of the action "MoveS".</summary>
        void OnMoveS(InputCallbackContext context);
        /// <summary>A phase of the action "Movement".</summary>
        void OnMovement(InputCallbackContext context);
        /// <summary>A phase of the action "Tari".</summary>
        void OnTari(InputCallbackContext context);
        /// <summary>A phase of the action "AnimR".</summary>
        void OnAnimR(InputCallbackContext context);
        /// <summary>A phase of the action "AnimL".</summary>
        void OnAnimL(InputCallbackContext context);
        /// <summary>A phase of the action "MoveW".</summary>
        void OnMoveW(InputCallbackContext context);
        /// <summary>A phase of the action "Coba".</summary>
        void OnCoba(InputCallbackContext context);
        /// <summary>A phase of the action "Slider".</summary>
        void OnSlider(InputCallbackContext context);
    }

    /// <summary>The map "Player".</summary>
    public PlayerActions Player => new(this);
}
