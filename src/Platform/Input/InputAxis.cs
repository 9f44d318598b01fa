/*
 * Turns the held-key table into a raw direction and a smoothed value that ramps towards it,
 * updated by InputDriver once per snapshot after that frame's key events are applied.
 */
namespace Platform.Input;

/// <summary>The state of one named axis: its settings, this frame's raw value and the smoothed value.</summary>
internal sealed class InputAxis
{
    public InputAxis(InputAxisSettings settings)
    {
        Settings = settings;
    }

    public InputAxisSettings Settings { get; set; }

    public string Name => Settings.Name;

    public float Raw { get; private set; }

    // Double, so 20 steps of 3 × (1/60) land on exactly 1 rather than a hair short of it.
    private double value;

    public float Value => (float)value;

    public void Update(bool[] held, float deltaTime)
    {
        var s = Settings;
        var positive = IsHeld(held, s.PositiveKey) || IsHeld(held, s.AltPositiveKey);
        var negative = IsHeld(held, s.NegativeKey) || IsHeld(held, s.AltNegativeKey);
        // Opposite keys held together cancel to 0, so the value then decays at Gravity, not
        // Sensitivity.
        var raw = (positive ? 1 : 0) - (negative ? 1 : 0);
        Raw = raw;
        if (raw != 0)
        {
            // From 0.5 with raw -1, a step of 0.3 gives -0.3 with the snap, but 0.2 without it.
            if (s.Snap && value != 0 && Math.Sign(value) != raw)
            {
                value = 0;
            }

            value = MoveTowards(value, raw, (double)s.Sensitivity * deltaTime);
        }
        else
        {
            value = MoveTowards(value, 0, (double)s.Gravity * deltaTime);
        }
    }

    public void Reset()
    {
        value = 0;
        Raw = 0;
    }

    private static bool IsHeld(bool[] held, Key key) => key != Key.None && (uint)key < (uint)held.Length && held[(int)key];

    private static double MoveTowards(double current, double target, double maxDelta)
    {
        // Landing on the target once it is within one step prevents overshoot and swinging around
        // it.
        if (Math.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (Math.Sign(target - current) * maxDelta);
    }
}
