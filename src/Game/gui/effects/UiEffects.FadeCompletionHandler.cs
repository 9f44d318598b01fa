namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Called once when a fade has run to its end (never when it is stopped or replaced).</summary>
    public delegate void FadeCompletionHandler();
}
