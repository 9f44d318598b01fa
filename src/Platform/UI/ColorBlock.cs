using Platform.Mathematics;

namespace Platform.UI;

/// <summary>The tint colours of a selectable's states, their multiplier, and how long a change of tint takes.</summary>
public record struct ColorBlock
{
    public ColorBlock()
    {
    }

    /// <summary>The toolkit's defaults: white, a light grey when highlighted, a darker grey pressed, half-transparent grey disabled, 0.1 s fades.</summary>
    public static ColorBlock Default => new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.9608f, 0.9608f, 0.9608f, 1f);

    public Color PressedColor { get; set; } = new(0.7843f, 0.7843f, 0.7843f, 1f);

    public Color DisabledColor { get; set; } = new(0.7843f, 0.7843f, 0.7843f, 0.502f);

    /// <summary>Every state's colour is multiplied by this (1 to 5).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds of unscaled time a change of tint takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The colour of a state, before the multiplier.</summary>
    public readonly Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
