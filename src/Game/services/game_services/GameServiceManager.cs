using System.Text;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.GameServices;

/// <summary>
/// The persistent manager of the platform's game service. Its creation step (once per run) keeps the
/// authored leaderboards by local ID and copies, under the manager, the first authored service template
/// that applies to the platform; that copy is <see cref="GameService"/>, or none when no template applies,
/// game services are off or the game runs in the editor. Callers check for none before every use. Main
/// thread only.
/// </summary>
public class GameServiceManager : Manager<GameServiceManager>
{
    /// <summary>Also pick a service when the game runs inside the authoring editor.</summary>
    public bool LoadGameServiceInEditor;

    /// <summary>The candidate service templates, in order of preference.</summary>
    public List<GameService?> GameServices = [];

    /// <summary>The game's leaderboards.</summary>
    public Leaderboard?[] Leaderboards = [];

    [Authored]
    private bool isPostConsent;

    private GameService? gameService;

    private Dictionary<string, Leaderboard> leaderboardsByLocalID = new(StringComparer.Ordinal);

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The service in use, or none.</summary>
    public GameService? GameService => gameService.OrNull();

    /// <summary>Whether game services are enabled for this platform; true.</summary>
    public virtual bool AreGameServicesEnabled() => true;

    /// <summary>The leaderboard registered under <paramref name="leaderboardID"/>, or none.</summary>
    public Leaderboard? GetLeaderboard(string leaderboardID) =>
        leaderboardID is not null && leaderboardsByLocalID.TryGetValue(leaderboardID, out var leaderboard) ? leaderboard.OrNull() : null;

    /// <summary>The creation step: the leaderboards by local ID, then the platform's service.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        IndexLeaderboards();

        if (!AreGameServicesEnabled())
        {
            UeDebug.Log("Skipping GameService loading because game services are not enabled for this platform.");
            return;
        }

        if (Application.IsEditor && !LoadGameServiceInEditor)
        {
            UeDebug.Log("Skipping GameService loading because the game was started from the editor.");
            return;
        }

        var applicable = new List<GameService>();
        foreach (var template in GameServices ?? [])
        {
            if (template.IsAlive() && template.AppliesToCurrentPlatform())
            {
                applicable.Add(template);
            }
        }

        if (applicable.Count == 0)
        {
            UeDebug.LogWarning("Unable to find a GameService for current platform.");
            return;
        }

        if (applicable.Count > 1)
        {
            var text = new StringBuilder("Found more than one GameService for current platform:");
            foreach (var service in applicable)
            {
                text.Append("\n- ").Append(service.ScreenName);
            }

            text.Append("\nUsing the first: ").Append(applicable[0].ScreenName).Append('.');
            UeDebug.LogWarning(text.ToString());
        }

        gameService = Instantiate(applicable[0], Transform);
    }

    private void IndexLeaderboards()
    {
        leaderboardsByLocalID = new Dictionary<string, Leaderboard>(StringComparer.Ordinal);
        foreach (var leaderboard in Leaderboards ?? [])
        {
            if (!leaderboard.IsAlive())
            {
                continue;
            }

            // A later leaderboard with the same local ID replaces the earlier one.
            leaderboardsByLocalID[leaderboard.LocalID ?? string.Empty] = leaderboard;
        }
    }
}
