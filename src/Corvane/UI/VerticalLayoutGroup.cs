namespace Corvane.UI;

/// <summary>Places its children in a column, the first at the top.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <inheritdoc />
    protected override bool IsHorizontal => false;
}
