namespace Quarvel.Gui.Garage;

public partial class PaywallTimer
{
    /// <summary>Handler of a timer's events, with the timer.</summary>
    public delegate void TimerEventHandler(PaywallTimer timer);
}
