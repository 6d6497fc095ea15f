using Corvane;
using Corvane.Rendering;

/// <summary>
/// Supplies the post-processing volumes without any object of the scene's own: once per run it makes
/// a hidden, unsaved object "[DefaultVolume]" with two global volumes, the first with
/// <see cref="_baseProfile"/>, the second with the profile of the current quality level, and keeps
/// the second in step with the quality level before each camera. Its pass draws nothing.
/// </summary>
public sealed class GlobalVolumeFeature : RenderFeature
{
    /// <summary>The pass, made by <see cref="Create"/>.</summary>
    public GlobalVolumePass? m_ScriptablePass;
    /// <summary>Profile of the base volume.</summary>
    public VolumeProfile? _baseProfile;
    /// <summary>One profile per quality level, by level index; entries may be null.</summary>
    public List<VolumeProfile?> _qualityProfiles = [];

    /// <inheritdoc />
    public override void Create()
    {
        m_ScriptablePass = new GlobalVolumePass
        {
            InjectionPoint = InjectionPoint.AfterRenderingTransparents,
            _baseProfile = _baseProfile,
            _qualityProfiles = _qualityProfiles,
        };
    }

    /// <inheritdoc />
    public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData)
    {
        if (!GlobalVolumePass.HasHolder && SceneObject.Find(GlobalVolumePass.HolderName) is { } leftover) SceneObject.Destroy(leftover);
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    /// <summary>The pass of <see cref="GlobalVolumeFeature"/>: sets the volumes up per camera, draws nothing.</summary>
    public sealed class GlobalVolumePass : RenderPass
    {
        internal const string HolderName = "[DefaultVolume]";

        /// <summary>The base profile, copied from the feature.</summary>
        public VolumeProfile? _baseProfile;
        /// <summary>The feature's list of quality profiles (the same list).</summary>
        public List<VolumeProfile?>? _qualityProfiles;
        /// <summary>The base volume, made with the holder.</summary>
        public Volume? vol;
        /// <summary>The quality volume, made with the holder.</summary>
        public Volume? qualityVol;
        /// <summary>The "[DefaultVolume]" object, once made (shared by every pass of the run).</summary>
        public static SceneObject? volumeHolder;

        internal static bool HasHolder => volumeHolder is { IsAlive: true };

        /// <inheritdoc />
        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
            if (!HasHolder)
            {
                volumeHolder = new SceneObject(HolderName) { Flags = ObjectFlags.HideAndDontSave };
                vol = volumeHolder.AddComponent<Volume>();
                vol.IsGlobal = true;
                qualityVol = volumeHolder.AddComponent<Volume>();
                qualityVol.IsGlobal = true;
            }
            if (vol != null && _baseProfile != null) vol.SharedProfile = _baseProfile;
            if (qualityVol != null && _qualityProfiles != null)
            {
                int q = QualitySettings.CurrentLevel;
                if (q < _qualityProfiles.Count && _qualityProfiles[q] is { } profile) qualityVol.SharedProfile = profile;
            }
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData) { }
    }

    static GlobalVolumeFeature() => RunState.Join(ResetRun);

    private static void ResetRun() => GlobalVolumePass.volumeHolder = null;
}
