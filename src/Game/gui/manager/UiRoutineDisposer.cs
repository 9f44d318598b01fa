using Platform.Scenes;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui;

/// <summary>
/// Binds a UI routine, which runs on the GUI manager, to the object it is added to: the routine ends when
/// it finishes, when another routine is bound to the object, on <see cref="GuiManager.StopUiRoutines"/>, or
/// when the object is destroyed, and it goes on while the object is inactive. Added and driven by
/// <see cref="GuiManager.StartUiRoutine"/>. Main thread only.
/// </summary>
public class UiRoutineDisposer : Component
{
    /// <summary>The running UI routine, hosted by the GUI manager; null when none runs.</summary>
    [NotAuthored]
    public Routine? Routine { get; set; }

    /// <summary>The routine, also on the GUI manager, that waits for <see cref="Routine"/> to end.</summary>
    [NotAuthored]
    public Routine? TrackingRoutine { get; set; }

    /// <summary>Set when the bound routine has finished; the disposer then removes itself.</summary>
    [NotAuthored]
    public bool HasRoutineCompleted { get; set; }

    /// <summary>Set by the creation step, which waits while the object has never been active.</summary>
    [NotAuthored]
    public bool CanStartRoutine { get; set; }

    /// <summary>Stops the bound routine and the one waiting for it; nothing when no routine is bound.</summary>
    public void StopRoutine()
    {
        var routine = Routine;
        if (routine is null)
        {
            return;
        }

        // The waiting routine first: stopping the bound one would otherwise resume it into the completion step.
        TrackingRoutine?.Stop();
        routine.Stop();
        TrackingRoutine = null;
        Routine = null;
    }

    /// <summary>The bound routine has finished: both references go, and the disposer removes itself.</summary>
    public void OnRoutineCompleted()
    {
        Routine = null;
        TrackingRoutine = null;
        HasRoutineCompleted = true;
        Destroy(this);
    }

    protected override void OnCreated() => CanStartRoutine = true;

    /// <summary>The object is going: its routine stops with it, unless the whole application is.</summary>
    protected override void OnTeardown()
    {
        if (!HasRoutineCompleted && !UlvaneCore.IsShuttingDown)
        {
            StopRoutine();
        }
    }
}
