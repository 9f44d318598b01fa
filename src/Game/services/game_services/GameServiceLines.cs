using System.Globalization;
using UlvaneEngine;

namespace Quarvel.GameServices;

/// <summary>The console lines the game services share.</summary>
internal static class GameServiceLines
{
    /// <summary>A taken score is an information line; a refused one a warning, since the score is then lost for the leaderboard.</summary>
    public static void ScoreSubmitted(Leaderboard leaderboard, int score, bool wasSuccessful)
    {
        var text = score.ToString(CultureInfo.InvariantCulture);
        if (wasSuccessful)
        {
            UeDebug.Log("Score " + text + " submitted to leaderboard " + leaderboard + ".");
        }
        else
        {
            UeDebug.LogWarning("Failed to submit score " + text + " to leaderboard " + leaderboard + ".");
        }
    }
}
