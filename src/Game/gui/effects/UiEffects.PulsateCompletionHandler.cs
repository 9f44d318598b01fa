namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Called once when a pulse has run all its waves (never when it is stopped or replaced).</summary>
    public delegate void PulsateCompletionHandler();
}
