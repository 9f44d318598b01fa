using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Fixtures;

/// <summary>A world-space element that writes its layout steps and its press protocol to a log as "Name.Call".</summary>
public sealed class RecordingElement : GuiComponent
{
    /// <summary>Where calls are written; the current <see cref="DefaultLog"/> unless set (the creation step writes before anyone could set it).</summary>
    [NotAuthored]
    public CallLog Log { get; set; } = DefaultLog;

    /// <summary>The log of elements made from now on; each test sets its own.</summary>
    public static CallLog DefaultLog { get; set; } = new();

    /// <summary>Whether the still-held calls are written, and their positions kept in <see cref="HeldAt"/>.</summary>
    public bool RecordsHeld { get; set; }

    /// <summary>The positions of the still-held calls, in order, while <see cref="RecordsHeld"/> is on.</summary>
    public List<Vector3> HeldAt { get; } = [];

    public override void Refresh()
    {
        Log.Add(Name + ".Refresh");
        base.Refresh();
    }

    public override void PressDown(Vector3 position)
    {
        Log.Add(Name + ".PressDown");
        base.PressDown(position);
    }

    public override void UpdatePressedDown(Vector3 position)
    {
        if (RecordsHeld)
        {
            Log.Add(Name + ".Held");
            HeldAt.Add(position);
        }
    }

    public override void PressUp(Vector3 position)
    {
        Log.Add(Name + ".PressUp");
        base.PressUp(position);
    }

    public override void Click()
    {
        Log.Add(Name + ".Click");
        base.Click();
    }

    protected override void AwakeComponent() => Log.Add(Name + ".AwakeComponent");

    protected override void StartComponent() => Log.Add(Name + ".StartComponent");
}
