namespace Quarvel.Gui.Hud;

public partial class CollisionFeedbackDisplay
{
    /// <summary>One banner message: the text, the money it earned and whether it reports a wreck.</summary>
    public readonly record struct CollisionFeedbackMessage(string Message, int RewardMoney, bool IsWreckedMessage);
}
