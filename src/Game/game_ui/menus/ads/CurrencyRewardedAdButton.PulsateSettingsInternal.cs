using Platform.Mathematics;

namespace Quarvel.Gui.Components;

public partial class CurrencyRewardedAdButton
{
    /// <summary>The pulse of the shown button: on or off, the smallest and largest uniform scale, seconds a wave.</summary>
    public record struct PulsateSettingsInternal
    {
        public PulsateSettingsInternal()
        {
        }

        public bool Enable { get; set; }

        public Vector2 ScaleRange { get; set; } = new(1f, 1.1f);

        public float TimePerWave { get; set; } = 1f;
    }
}
