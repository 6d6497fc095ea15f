using Corvane;
using Corvane.Rendering;
using Corvane.UI;

/// <summary>A dropdown that switches the engine's quality level and the matching render pipeline asset.</summary>
public sealed class SettingsAnuan : Component
{
    /// <summary>One pipeline asset per quality level, in level order.</summary>
    public VxpPipelineAsset?[] qualitylevels = [];
    /// <summary>The dropdown; its entries match the quality levels by index.</summary>
    public Dropdown? dropdown;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (dropdown != null) dropdown.Value = QualitySettings.CurrentLevel;
    }

    /// <summary>Makes quality level <paramref name="value"/> current and <c>qualitylevels[value]</c> the pipeline asset in use.</summary>
    public void ChangeLevel(int value)
    {
        QualitySettings.SetQualityLevel(value);
        if ((uint)value < (uint)qualitylevels.Length && qualitylevels[value] is { } asset) QualitySettings.RenderPipeline = asset;
        else Log.Error($"SettingsAnuan on '{Name}' has no pipeline asset for quality level {value}.");
    }
}
