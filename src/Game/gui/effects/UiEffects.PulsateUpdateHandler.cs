using Platform.Mathematics;

namespace UlvaneEngine.Gui;

public static partial class UiEffects
{
    /// <summary>Receives a pulse's scale of one frame.</summary>
    public delegate void PulsateUpdateHandler(Vector3 scale);
}
