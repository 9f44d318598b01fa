namespace Platform.UI;

/// <summary>Lays its children out in a row, left to right; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsVertical => false;
}
