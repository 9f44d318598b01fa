using Platform.Mathematics;

namespace Quarvel.AI.Agents.Derby.Racing;

/// <summary>
/// The race driver's tuning: when a node counts as reached and how the cornering assessment (speed ×
/// angle to the node × nearness in time) turns into throttle and brake. Authored inside the race settings
/// database and made by the race driver; a plain record the driver owns and may change.
/// </summary>
public class RaceCarAISettings
{
    /// <summary>A path node closer than this counts as reached, m.</summary>
    public float NodeReachDistance = 10f;

    /// <summary>Arrival times at or above this make the assessment 0, s.</summary>
    public float EtaResponseTime = 7f;

    /// <summary>The assessment from which the throttle is reduced.</summary>
    public float ReduceMotorAtAggro = 600f;

    /// <summary>Throttle taken off per 100 of assessment above <see cref="ReduceMotorAtAggro"/>.</summary>
    public float MotorReductionPer100Aggro = 0.05f;

    /// <summary>The assessment above which the driver brakes fully.</summary>
    public float BrakeAtAggro = 1400f;

    /// <summary>Below this angle to the node the assessment is reduced, degrees.</summary>
    public float NonCareAngle = 15f;

    /// <summary>Assessment taken off per degree below <see cref="NonCareAngle"/>.</summary>
    public float AggroReductionPerNonCareDegree = 30f;

    /// <summary>A new record whose every field is from + (to - from) × t, t clamped to 0..1.</summary>
    public static RaceCarAISettings Lerp(RaceCarAISettings from, RaceCarAISettings to, float t)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        t = Mathf.Clamp01(t);
        return new RaceCarAISettings
        {
            NodeReachDistance = Mathf.LerpUnclamped(from.NodeReachDistance, to.NodeReachDistance, t),
            EtaResponseTime = Mathf.LerpUnclamped(from.EtaResponseTime, to.EtaResponseTime, t),
            ReduceMotorAtAggro = Mathf.LerpUnclamped(from.ReduceMotorAtAggro, to.ReduceMotorAtAggro, t),
            MotorReductionPer100Aggro = Mathf.LerpUnclamped(from.MotorReductionPer100Aggro, to.MotorReductionPer100Aggro, t),
            BrakeAtAggro = Mathf.LerpUnclamped(from.BrakeAtAggro, to.BrakeAtAggro, t),
            NonCareAngle = Mathf.LerpUnclamped(from.NonCareAngle, to.NonCareAngle, t),
            AggroReductionPerNonCareDegree = Mathf.LerpUnclamped(from.AggroReductionPerNonCareDegree, to.AggroReductionPerNonCareDegree, t),
        };
    }
}
