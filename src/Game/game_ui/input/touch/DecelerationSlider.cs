using Platform.Mathematics;
using Platform.Timing;

namespace Quarvel.Input.Touch;

/// <summary>
/// The brake pedal: an <see cref="AccelerationSlider"/> whose pointer rests at the start of the slide. At the
/// start its value is 0; dragged towards the resting point it grows to 1; past the resting point it turns
/// negative like the acceleration slider's upper range. Main thread only.
/// </summary>
public class DecelerationSlider : AccelerationSlider
{
    /// <summary>At or beyond the resting point minus the upper input; below it, <see cref="GetLowerInput"/>.</summary>
    public override float Input => PointerPosition >= RestingPosition ? -GetUpperInput() : GetLowerInput();

    /// <summary>
    /// q = how far below the resting point the pointer is (0..1); a q inside the dead zone counts as 1, any
    /// other as 1 - q, so the value grows from 0 at the start to 1 near the resting point; 0 when below the
    /// dead zone.
    /// </summary>
    public override float GetLowerInput()
    {
        var q = (RestingPosition - PointerPosition) / RestingPosition;
        q = q < DeadZone ? 1f : 1f - q;
        return q < DeadZone ? 0f : q;
    }

    /// <summary>The base layout, then the pointer at the start at once.</summary>
    public override void Refresh()
    {
        base.Refresh();
        PointerPosition = 0f;
    }

    /// <summary>The released pointer glides back to the start.</summary>
    protected override void UpdateComponent()
    {
        if (!IsDown && ResetOnRelease)
        {
            PointerPosition = Mathf.Lerp(PointerPosition, 0f, Time.DeltaTime * ResetSpeed);
        }
    }
}
