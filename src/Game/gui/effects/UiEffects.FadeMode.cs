namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Which halves of a fade run; both together fade in, stay, and fade out.</summary>
    [Flags]
    public enum FadeMode
    {
        /// <summary>From alpha 0 (and the start scale) up to alpha 1 and scale one.</summary>
        FadeIn = 1,

        /// <summary>From alpha 1 and scale one down to alpha 0 (and the end scale).</summary>
        FadeOut = 2,
    }
}
