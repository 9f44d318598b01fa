namespace Play.Picture;

/// <summary>What happened to a car where a mark is drawn.</summary>
internal enum MatchMarkKind
{
    /// <summary>Its health reached 0.</summary>
    Wreck,

    /// <summary>It was put somewhere else in one frame (a respawn, or thrown there by the game).</summary>
    Respawn,
}
