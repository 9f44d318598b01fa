using System.Globalization;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

/// <summary>
/// An anti-roll bar between the two wheels of one axle, on the car's root object next to its rigid
/// body: every physics step it pushes the more extended wheel's side down and the more compressed
/// side up, with <see cref="AntiRoll"/> × <see cref="AntiRollFactor"/> newtons at an extension
/// difference of 1, shaped by the bias curve. It reads the wheels' ground hits of the last step, so
/// its force acts in the next one. Independent of the car classes; nothing calls it.
/// </summary>
public class AntiRollbar : Behaviour
{
    /// <summary>No force for a wheel in the air.</summary>
    public const int StrictModeNone = 0;

    /// <summary>An airborne wheel's force acts at the body's centre of mass.</summary>
    public const int StrictModeCenterOfMass = 1;

    /// <summary>An airborne wheel's force acts at the wheel, as if it were grounded.</summary>
    public const int StrictModeAtWheel = 2;

    // 1 / ln 0.5, to four places: the exponent that maps 0.5 to the bias.
    private const float InverseLnHalf = -1.4427f;

    /// <summary>The axle's left wheel.</summary>
    public WheelCollider? WheelL;

    /// <summary>The axle's right wheel.</summary>
    public WheelCollider? WheelR;

    /// <summary>Force at a bias ratio of 1, newtons.</summary>
    public float AntiRoll = 5000f;

    /// <summary>Extra factor on the force.</summary>
    public float AntiRollFactor = 1f;

    /// <summary>Bias of the response curve, 0..1; 0.5 is linear, lower softens small differences, higher stiffens them.</summary>
    public float AntiRollBias = 0.5f;

    /// <summary>What an airborne wheel gets: <see cref="StrictModeNone"/>, <see cref="StrictModeCenterOfMass"/> or <see cref="StrictModeAtWheel"/>.</summary>
    public int StrictMode;

    private float m_extensionL;
    private float m_extensionR;
    private float m_antiRollForce;
    private float m_antiRollRatio;
    private Rigidbody? body;
    private float m_lastExponent;
    private float m_lastBias = -1f;

    /// <summary>Suspension extension of the left wheel in the last step: 0 fully compressed, 1 fully extended or in the air.</summary>
    public float getExtensionL() => m_extensionL;

    /// <summary>Suspension extension of the right wheel in the last step.</summary>
    public float getExtensionR() => m_extensionR;

    /// <summary>Force of the last step, newtons; positive pushes the left side down and the right side up.</summary>
    public float getAntiRollForce() => m_antiRollForce;

    /// <summary>Bias ratio of the last step, -1..1.</summary>
    public float getAntiRollRatio() => m_antiRollRatio;

    /// <summary>Left extension minus right extension of the last step.</summary>
    public float getAntiRollTravel() => m_extensionL - m_extensionR;

    /// <summary>The bias curve mirrored around 0: x in -1..1 to a ratio in -1..1.</summary>
    public float Bias(float x, float fBias)
    {
        var s = MathF.Abs(x);
        var r = fBias <= 0.5f ? BiasRaw(s, fBias) : 1f - BiasRaw(1f - s, 1f - fBias);
        return x < 0f ? -r : r;
    }

    /// <summary>x in 0..1 raised to log base 0.5 of the bias, so that BiasRaw(0.5, bias) = bias; caches the last exponent.</summary>
    public float BiasRaw(float x, float fBias)
    {
        if (x <= 0f)
        {
            return 0f;
        }

        if (x >= 1f)
        {
            return 1f;
        }

        if (fBias == m_lastBias)
        {
            return MathF.Pow(x, m_lastExponent);
        }

        if (fBias <= 0f)
        {
            return 0f;
        }

        if (fBias >= 1f)
        {
            return 1f;
        }

        if (fBias == 0.5f)
        {
            return x;
        }

        m_lastExponent = MathF.Log(fBias) * InverseLnHalf;
        m_lastBias = fBias;
        return MathF.Pow(x, m_lastExponent);
    }

    /// <summary>Caches the rigid body of its own object.</summary>
    protected override void OnCreated()
    {
        body = GetComponent<Rigidbody>();
        if (!body.IsAlive())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Anti-roll bar on \"{0}\" has no rigid body on its object: it pushes nothing.", Name), this);
        }
    }

    protected override void PhysicsTick()
    {
        if (!body.IsAlive() || !WheelL.IsAlive() || !WheelR.IsAlive())
        {
            return;
        }

        var groundedL = Extension(WheelL, out m_extensionL);
        var groundedR = Extension(WheelR, out m_extensionR);

        m_antiRollRatio = Bias(m_extensionL - m_extensionR, AntiRollBias);
        m_antiRollForce = m_antiRollRatio * AntiRoll * AntiRollFactor;

        Push(WheelL, groundedL, -m_antiRollForce);
        Push(WheelR, groundedR, m_antiRollForce);
    }

    /// <summary>
    /// How far the wheel hangs out of its travel, from the hit point in the wheel's local space (so in
    /// unscaled metres, like its radius and travel). Measured from the suspension top, where the ray
    /// starts: with the collider's centre at the object's origin this is -y of the hit minus the radius.
    /// </summary>
    private static bool Extension(WheelCollider wheel, out float extension)
    {
        if (!wheel.GetGroundHit(out var hit))
        {
            extension = 1f;
            return false;
        }

        var travel = wheel.SuspensionDistance;
        if (!(travel > 0f))
        {
            // A wheel without travel is always at its stop.
            extension = 0f;
            return true;
        }

        var local = wheel.Transform.InverseTransformPoint(hit.Point);
        extension = (wheel.Center.Y - local.Y - wheel.Radius) / travel;
        if (!float.IsFinite(extension))
        {
            extension = 0f;
        }

        return true;
    }

    /// <summary>The signed force along the wheel's up direction, where the wheel's state and the strict mode put it.</summary>
    private void Push(WheelCollider wheel, bool grounded, float force)
    {
        // A zero force would still wake a resting body every step.
        if (force == 0f)
        {
            return;
        }

        var push = wheel.Transform.Up * force;
        if (grounded || StrictMode == StrictModeAtWheel)
        {
            body!.AddForceAtPosition(push, wheel.Transform.Position, ForceMode.Force);
        }
        else if (StrictMode == StrictModeCenterOfMass)
        {
            body!.AddForceAtPosition(push, body.WorldCenterOfMass, ForceMode.Force);
        }
    }
}
