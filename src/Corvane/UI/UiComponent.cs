namespace Corvane.UI;

/// <summary>
/// Base of the UI components: each lives on an object with a <see cref="RectTransform"/> (added
/// when missing), and switching one on or off makes its canvas rebuild what it draws.
/// </summary>
public abstract class UiComponent : Component
{
    private RectTransform? _rect;

    /// <summary>The object's rectangle.</summary>
    public RectTransform Rect => _rect ??= RectTransform.Ensure(SceneObject);

    /// <inheritdoc />
    protected internal override void OnCreated() => _ = Rect;
    /// <inheritdoc />
    protected internal override void OnEnabled() => UiSystem.MarkStructureChanged();
    /// <inheritdoc />
    protected internal override void OnDisabled() => UiSystem.MarkStructureChanged();
}
