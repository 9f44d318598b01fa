using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

/// <summary>An authored door hinge that the car's damage turns into a joint: anchor and axis in the door's local space, and angle limits.</summary>
public class HingePlaceholder : Behaviour
{
    public Vector3 Anchor;

    public Vector3 Axis;

    public bool UseLimits = true;

    public JointLimitsPlaceholder Limits = new();

    /// <summary>Hinge limits in degrees with a bounce factor at each end.</summary>
    public class JointLimitsPlaceholder
    {
        public float Min;

        public float Max = 110f;

        public float MinBounce = 0.1f;

        public float MaxBounce = 1f;

        /// <summary>The joint's limits: the two angles, and the mean of the two bounces as the bounciness.</summary>
        public JointLimits ToJointLimits() => new() { Min = Min, Max = Max, Bounciness = (MinBounce + MaxBounce) / 2f };
    }
}
