using Corvane;

/// <summary>Marks its scene object (its root) to survive scene loads when enabled.</summary>
public sealed class DoNotDestroy : Component
{
    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.KeepAcrossLoads();
}
