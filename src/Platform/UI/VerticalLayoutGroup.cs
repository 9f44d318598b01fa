namespace Platform.UI;

/// <summary>Lays its children out in a column, top to bottom; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsVertical => true;
}
