namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Which way a button fades: into view (interactable, alpha 1) or out of it (not interactable, alpha 0).</summary>
    public enum ButtonFadeMode
    {
        FadeIn = 0,
        FadeOut = 1,
    }
}
