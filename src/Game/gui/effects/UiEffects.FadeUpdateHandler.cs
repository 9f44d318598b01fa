using Platform.Mathematics;

namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Receives a fade's value of one frame: the alpha (0..1) and the local scale.</summary>
    public delegate void FadeUpdateHandler(float colorAlpha, Vector3 localScale);
}
