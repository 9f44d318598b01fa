using Platform.Rendering;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// The movement curves of a slide panel, each over 0..1 of the slide's progress, giving the share of the way
/// from the hidden to the shown position. The defaults start fast and land softly: in 1 - (1 - t)³, out (1 - t)³
/// (fed 1 - progress, so both directions share the shape). A plain authored record; each instance has curves of its own.
/// </summary>
public class SlidePanelCurves
{
    /// <summary>Used while the panel slides in; by default keys (0, 0, out-tangent 3) and (1, 1, flat).</summary>
    public AnimationCurve MoveInCurve = CreateDefaultMoveInCurve();

    /// <summary>Used while the panel slides out, at 1 - progress; by default keys (0, 1, out-tangent -3) and (1, 0, flat).</summary>
    public AnimationCurve MoveOutCurve = CreateDefaultMoveOutCurve();

    /// <summary>A new curve equal to the default in-curve, 1 - (1 - t)³ over 0..1.</summary>
    public static AnimationCurve CreateDefaultMoveInCurve()
        => new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>A new curve equal to the default out-curve, (1 - t)³ over 0..1.</summary>
    public static AnimationCurve CreateDefaultMoveOutCurve()
        => new(new Keyframe(0f, 1f, 0f, -3f), new Keyframe(1f, 0f, 0f, 0f));
}
