using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Boosts;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.Garage;

/// <summary>
/// One slot of the boost storage in the boost shop: its title, background and the stored boost's icon,
/// which pulses once over <see cref="PulsateTime"/> seconds (scaled time) when a boost is put in. A tap
/// removes the boost (the shop binds the button). Main thread only.
/// </summary>
public class BoostSlotDisplay : GuiComponent
{
    private const float pulsateFullWaveTime = 2f;

    public SpriteRenderer? SpriteRendererTitle;

    public SpriteRenderer? SpriteRenderereBackground;

    public SpriteRenderer? SpriteRendererIcon;

    public UlvaneEngine.Gui.Components.Button? Button;

    /// <summary>Length in seconds of one pulse.</summary>
    public float PulsateTime = 1f;

    /// <summary>The icon's scale at the bottom of a pulse.</summary>
    public Vector3 PulsateMinimumScale = new(0.8f, 0.8f, 0.8f);

    private Vector3 startScale = Vector3.One;
    private float currentPulsateTime = pulsateFullWaveTime;
    private bool hasStartScale;

    /// <summary>The boost shown, or null.</summary>
    [NotAuthored]
    public CarBoost? CarBoost { get; set; }

    /// <summary>The icon shows the boost's icon (nothing without a boost) and <see cref="CarBoost"/> takes it.</summary>
    public void SetCarBoost(CarBoost? boost)
    {
        var icon = SpriteRendererIcon.OrNull();
        if (icon is not null)
        {
            icon.Sprite = boost.OrNull()?.Icon;
        }

        CarBoost = boost.OrNull();
    }

    /// <summary>Restarts the pulse.</summary>
    public void Pulsate() => currentPulsateTime = 0f;

    /// <summary>The base's initialisation, then the icon's resting scale.</summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        TakeStartScale();
    }

    /// <summary>The pulse of the icon after a boost was put in.</summary>
    protected override void UpdateComponent()
    {
        var icon = SpriteRendererIcon.OrNull();
        if (icon is null)
        {
            return;
        }

        TakeStartScale();
        currentPulsateTime += Time.DeltaTime;
        var x = pulsateFullWaveTime / PulsateTime * currentPulsateTime;
        icon.Transform.LocalScale = x <= pulsateFullWaveTime
            ? Vector3.Lerp(startScale, PulsateMinimumScale, MissionSelectMenu.PulseValue(x))
            : startScale;
    }

    private void TakeStartScale()
    {
        if (hasStartScale)
        {
            return;
        }

        var icon = SpriteRendererIcon.OrNull();
        if (icon is not null)
        {
            startScale = icon.Transform.LocalScale;
            hasStartScale = true;
        }
    }
}
