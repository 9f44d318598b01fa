namespace Quarvel.Cinematics.Actions;

/// <summary>Progress of the timed motions of the camera and transform actions.</summary>
internal static class MotionProgress
{
    /// <summary>A duration below zero counts as zero.</summary>
    public static float Duration(float duration) => duration > 0f ? duration : 0f;

    /// <summary>
    /// Elapsed over duration. A motion without duration is at its end from the first frame: dividing by it
    /// would put the object at a position of NaN.
    /// </summary>
    public static float Of(float elapsed, float duration) => duration > 0f ? elapsed / duration : 1f;
}
