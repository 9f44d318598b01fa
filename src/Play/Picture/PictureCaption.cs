namespace Play.Picture;

/// <summary>What a picture says of its match besides the samples: the mission, the seed, who drove the player's car, how it ended, and the game time of GO.</summary>
internal sealed record PictureCaption(string MissionId, string MissionName, string LevelName, int Seed, string PlayerDriver, MatchResult Result, double? GoTime);
