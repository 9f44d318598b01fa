using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk.GameServices;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;

namespace Quarvel.GameServices;

/// <summary>
/// A platform game service: sign-in of the local player, score reports to leaderboards and the service's
/// leaderboard and achievement screens. The game-service manager copies the one that applies to the
/// platform from its authored templates. Called on the main thread; the answers given to callbacks come on
/// the main thread too, since the callers open menus from them.
/// </summary>
public abstract class GameService : Behaviour
{
    /// <summary>The service's name shown to the player, for example in the main menu's sign-in question.</summary>
    public string ScreenName = string.Empty;

    /// <summary>The service's icon, shown by the game-service icons; may be none.</summary>
    public Sprite? Icon;

    // Services are made on the main thread; answers the platform gives on another are handed back to it.
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The game-service manager (a lookup, so it may be none).</summary>
    public GameServiceManager? GameServiceManager => Manager<GameServiceManager>.Instance;

    /// <summary>Whether the local player is signed in (<see cref="GetIsSignedIn"/>).</summary>
    public bool IsSignedIn => GetIsSignedIn();

    /// <summary>The platform's game services.</summary>
    protected static IGameServicesSdk Platform => Host.Current.Sdk.GameServices;

    /// <summary>Whether this service is the one of the platform the game runs on.</summary>
    public abstract bool AppliesToCurrentPlatform();

    /// <summary>Signs the local player in; <paramref name="callback"/> receives whether it succeeded.</summary>
    public abstract void Authenticate(Action<bool> callback);

    /// <summary>Whether the local player is signed in.</summary>
    public abstract bool GetIsSignedIn();

    /// <summary>Reports <paramref name="score"/> to <paramref name="leaderboard"/>; without a leaderboard, a warning and nothing else.</summary>
    public abstract void SubmitScore(int score, Leaderboard? leaderboard);

    /// <summary>Opens the service's leaderboard screen for <paramref name="leaderboard"/>.</summary>
    public abstract void ShowLeaderboard(Leaderboard? leaderboard);

    /// <summary>Opens the service's screen of all leaderboards.</summary>
    public abstract void ShowLeaderboards();

    /// <summary>Opens the service's achievement screen.</summary>
    public abstract void ShowAchievements();

    /// <summary>Unlocks the achievement <paramref name="id"/> on the service.</summary>
    public abstract void UnlockAchievement(string id);

    /// <summary>Whether the achievement <paramref name="id"/> is unlocked on the service.</summary>
    public abstract bool IsAchievementUnlocked(string id);

    /// <summary>Reports <paramref name="score"/> to the leaderboard registered as <paramref name="leaderboardID"/>; nothing for an ID that is not registered.</summary>
    public void SubmitScore(int score, string leaderboardID)
    {
        if (FindLeaderboard(leaderboardID) is { } leaderboard)
        {
            SubmitScore(score, leaderboard);
        }
    }

    /// <summary>Opens the leaderboard registered as <paramref name="leaderboardID"/>; nothing for an ID that is not registered.</summary>
    public void ShowLeaderboard(string leaderboardID)
    {
        if (FindLeaderboard(leaderboardID) is { } leaderboard)
        {
            ShowLeaderboard(leaderboard);
        }
    }

    /// <summary>
    /// Signs the player in when not signed in (<see cref="Authenticate"/> with <paramref name="authorizedCallback"/>);
    /// when signed in, calls <paramref name="authorizedCallback"/> with true at once, without asking the platform.
    /// </summary>
    public void EnsureAuthorized(Action<bool>? authorizedCallback)
    {
        if (!IsSignedIn)
        {
            Authenticate(authorizedCallback ?? IgnoreResult);
            return;
        }

        authorizedCallback?.Invoke(true);
    }

    /// <summary>Makes sure the player is signed in, then opens the screen of all leaderboards; <paramref name="wasSuccessful"/> receives the sign-in result.</summary>
    public void SafeShowLeaderboards(Action<bool>? wasSuccessful) => EnsureAuthorized(success =>
    {
        if (success)
        {
            ShowLeaderboards();
        }

        wasSuccessful?.Invoke(success);
    });

    /// <summary>
    /// The same for the leaderboard registered as <paramref name="leaderboardID"/>. An ID that is not registered
    /// signs nobody in and shows nothing: a warning, and <paramref name="wasSuccessful"/> receives false at once,
    /// so a caller waiting for the answer goes on.
    /// </summary>
    public void SafeShowLeaderboard(string leaderboardID, Action<bool>? wasSuccessful)
    {
        if (FindLeaderboard(leaderboardID) is { } leaderboard)
        {
            SafeShowLeaderboard(leaderboard, wasSuccessful);
            return;
        }

        UeDebug.LogWarning("Cannot show leaderboard \"" + leaderboardID + "\": no leaderboard is registered under that ID.");
        if (wasSuccessful is not null)
        {
            Answer(wasSuccessful, false);
        }
    }

    /// <summary>Makes sure the player is signed in, then opens <paramref name="leaderboard"/>; <paramref name="wasSuccessful"/> receives the sign-in result.</summary>
    public void SafeShowLeaderboard(Leaderboard? leaderboard, Action<bool>? wasSuccessful) =>
        EnsureAuthorized(success =>
        {
            if (success)
            {
                ShowLeaderboard(leaderboard);
            }

            wasSuccessful?.Invoke(success);
        });

    /// <summary>The engine's creation call; nothing in the base.</summary>
    protected override void OnCreated()
    {
    }

    /// <summary>The engine's call before the first frame; nothing in the base.</summary>
    protected override void OnFirstFrame()
    {
    }

    /// <summary>
    /// <paramref name="answer"/> as a handler the platform may call on any thread: on the main thread it runs
    /// at once, from another it is queued to the main-thread dispatcher and runs in the core's next frame step.
    /// </summary>
    protected Action<bool> OnMainThread(Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var mainThread = mainThreadId;
        return success =>
        {
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                Answer(answer, success);
            }
            else
            {
                MainThreadDispatcher.Enqueue(() => Answer(answer, success));
            }
        };
    }

    /// <summary>
    /// Without a leaderboard a score has nowhere to go: a warning, and true when that is the case. Callers
    /// pass a mission's leaderboard, which a mission may lack.
    /// </summary>
    protected static bool WarnIfMissing([NotNullWhen(false)] Leaderboard? leaderboard, int score)
    {
        if (leaderboard.IsAlive())
        {
            return false;
        }

        UeDebug.LogWarning("Cannot submit score " + score.ToString(CultureInfo.InvariantCulture) + ": no leaderboard was given.");
        return true;
    }

    // A caller's handler that throws is logged; it must not break the platform's delivery of other answers.
    private static void Answer(Action<bool> answer, bool success)
    {
        try
        {
            answer(success);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private static void IgnoreResult(bool success)
    {
    }

    private Leaderboard? FindLeaderboard(string leaderboardID) => GameServiceManager?.GetLeaderboard(leaderboardID);
}
