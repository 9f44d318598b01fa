namespace Platform.UI;

/// <summary>
/// Sizes that a layout group reads from a child, in canvas units; a negative value means "no opinion".
/// When several components of one object answer, the highest <see cref="LayoutPriority"/> that has an
/// opinion wins, and among equal priorities the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    /// <summary>The share of surplus width this element takes, relative to its siblings.</summary>
    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
