namespace Platform.Physics.Simulation;

/// <summary>
/// Coefficients of a soft constraint for one substep, from a stiffness in hertz and a damping ratio:
/// the constraint behaves as an implicit spring-damper instead of an error-correction factor, which
/// keeps it stable at any mass ratio and makes its stiffness independent of the iteration count.
/// </summary>
internal readonly struct Softness
{
    public readonly float BiasRate;
    public readonly float MassScale;
    public readonly float ImpulseScale;

    public Softness(float hertz, float dampingRatio, float h)
    {
        if (hertz <= 0f)
        {
            BiasRate = 0f;
            MassScale = 1f;
            ImpulseScale = 0f;
            return;
        }

        var omega = 2f * MathF.PI * hertz;
        var a1 = (2f * dampingRatio) + (h * omega);
        var a2 = h * omega * a1;
        var a3 = 1f / (1f + a2);
        BiasRate = omega / a1;
        MassScale = a2 * a3;
        ImpulseScale = a3;
    }
}
