namespace Play.Picture;

/// <summary>
/// What a picture says of its match besides the samples: the mission, the seed, who drove the player's car, how it
/// ended, the game time of GO, and the seconds after GO the match was played for at most (an endless run cut off
/// is told by this limit, as the account tells it).
/// </summary>
internal sealed record PictureCaption(string MissionId, string MissionName, string LevelName, int Seed, string PlayerDriver, MatchResult Result, double? GoTime, double LimitSeconds);
