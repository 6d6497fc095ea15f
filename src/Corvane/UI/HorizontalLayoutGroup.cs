namespace Corvane.UI;

/// <summary>Places its children in a row, the first at the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <inheritdoc />
    protected override bool IsHorizontal => true;
}
