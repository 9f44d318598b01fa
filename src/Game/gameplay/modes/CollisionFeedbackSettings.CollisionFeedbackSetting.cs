namespace Quarvel.GameModes;

public partial class CollisionFeedbackSettings
{
    /// <summary>One hit section of a car's body and the name the hit banner shows for it.</summary>
    public sealed class CollisionFeedbackSetting
    {
        /// <summary>The name of the section (as the car's box-collider splitter names it).</summary>
        public string ColliderName = string.Empty;

        /// <summary>The text shown in the hit banner.</summary>
        public string ScreenName = string.Empty;
    }
}
