using Platform.Storage;

namespace Platform.Sdk.GameServices;

/// <summary>
/// The game services' stand-in: sign-in and score answers follow the <see cref="Script"/>, accepted
/// scores go to a local leaderboard file (when a path is given) so a person can see them across runs,
/// and calls and answers are recorded as SDK "gameservices".
/// </summary>
public sealed class StandInGameServicesSdk : IGameServicesSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "gameservices";

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly LocalLeaderboardStore store;
    private readonly string? leaderboardFilePath;
    private readonly List<Action<bool>> signInWaiters = [];
    private volatile bool isActivated;
    private volatile bool isAuthenticated;

    // Where a kept score writes the file; null when none was given. Off when another run holds it or it is no file.
    private readonly SavePlace? leaderboardFile;

    /// <summary>
    /// Makes the stand-in on <paramref name="runtime"/>. With <paramref name="leaderboardFilePath"/> the
    /// leaderboards are read from that JSON file now and written back after each accepted score; a
    /// damaged file is reported, set aside (renamed, never deleted) and the leaderboards start empty.
    /// </summary>
    public StandInGameServicesSdk(SdkRuntime runtime, GameServicesScript? script = null, string? leaderboardFilePath = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Script = script ?? new GameServicesScript();
        this.leaderboardFilePath = leaderboardFilePath;
        if (leaderboardFilePath is null)
        {
            store = new LocalLeaderboardStore();
            return;
        }

        leaderboardFile = SdkFiles.Open(runtime, leaderboardFilePath, SdkName, "leaderboard file", LocalLeaderboardStore.WhyNoRecord, out var mayRead);
        string? problem = null;
        store = mayRead ? LocalLeaderboardStore.Load(leaderboardFile, out problem) : new LocalLeaderboardStore();

        // Another run's file is left as it is: that run may be writing it.
        if (problem is not null && !leaderboardFile.State.IsOverForTheRun)
        {
            var aside = leaderboardFile.SetAside("the damaged file there could not be moved aside", out var failure);
            var outcome = aside is not null
                ? $"it was moved to \"{aside}\"."
                : $"it could not be moved aside ({failure!.Message}) and is left as it is; scores of this run are kept in memory only while it is there.";
            runtime.Log(SdkLogLevel.Error, SdkName, $"The leaderboard file \"{leaderboardFilePath}\" is damaged ({problem}); {outcome} The leaderboards start empty.");
        }
    }

    /// <summary>Raised when the program opens one of the service's screens (screen, leaderboard id or null), on the calling thread.</summary>
    public event Action<GameServicesScreen, string?>? ScreenShown;

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public GameServicesScript Script { get; }

    /// <inheritdoc/>
    public bool IsActivated => isActivated;

    /// <inheritdoc/>
    public bool IsAuthenticated => isAuthenticated;

    /// <inheritdoc/>
    public string? PlayerId => isAuthenticated ? Script.PlayerId : null;

    /// <inheritdoc/>
    public string? PlayerName => isAuthenticated ? Script.PlayerName : null;

    /// <summary>Ids of the leaderboards that hold scores, in ordinal order.</summary>
    public IReadOnlyList<string> LeaderboardIds
    {
        get
        {
            lock (gate)
            {
                return store.LeaderboardIds;
            }
        }
    }

    /// <summary>The entries of a leaderboard, best first, ranked from 1.</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId)
    {
        lock (gate)
        {
            return store.Entries(leaderboardId);
        }
    }

    /// <inheritdoc/>
    public void Activate()
    {
        runtime.RecordCall(SdkName, nameof(Activate));
        isActivated = true;
    }

    /// <inheritdoc/>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        runtime.RecordCall(SdkName, nameof(Authenticate));
        if (!isActivated)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, "Authenticate before Activate fails: the service is not the platform's game service yet.");
            Answer("OnAuthenticated", SdkLatency.NextFrame, callback, false);
            return;
        }

        if (isAuthenticated)
        {
            Answer("OnAuthenticated", SdkLatency.NextFrame, callback, true);
            return;
        }

        SignInOutcome outcome;
        lock (gate)
        {
            signInWaiters.Add(callback);
            if (signInWaiters.Count > 1)
            {
                // A sign-in is already out; its answer goes to every caller.
                return;
            }

            outcome = Script.NextSignIns.TryDequeue(out var next) ? next : Script.SignIn;
        }

        if (outcome == SignInOutcome.NeverAnswers)
        {
            return;
        }

        var succeeded = outcome == SignInOutcome.Succeeds;
        Schedule("OnAuthenticated", Script.SignInLatency, () =>
        {
            Action<bool>[] waiters;
            lock (gate)
            {
                isAuthenticated = succeeded;
                waiters = [.. signInWaiters];
                signInWaiters.Clear();
            }

            runtime.RecordCallback(SdkName, "OnAuthenticated", SdkArgument.Flag("success", succeeded), SdkArgument.Text("player", succeeded ? Script.PlayerName : null));
            foreach (var waiter in waiters)
            {
                waiter(succeeded);
            }
        });
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        runtime.RecordCall(SdkName, nameof(ReportScore), SdkArgument.Number("score", score), SdkArgument.Text("leaderboardId", leaderboardId));
        var refusal = !isAuthenticated ? "the player is not signed in"
            : string.IsNullOrEmpty(leaderboardId) ? "the leaderboard id is empty"
            : !Script.AcceptsScores ? "the service refused it"
            : null;
        if (refusal is not null)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"Score {score} for \"{leaderboardId}\" not reported: {refusal}.");
            Answer("OnScoreReported", Script.ScoreLatency, callback, false);
            return;
        }

        var playerId = Script.PlayerId;
        var playerName = Script.PlayerName;
        Schedule("OnScoreReported", Script.ScoreLatency, () =>
        {
            var accepted = Keep(leaderboardId, playerId, playerName, score);
            runtime.RecordCallback(SdkName, "OnScoreReported", SdkArgument.Number("score", score), SdkArgument.Text("leaderboardId", leaderboardId), SdkArgument.Flag("success", accepted));
            callback(accepted);
        });
    }

    /// <inheritdoc/>
    public void ShowLeaderboardUI()
    {
        runtime.RecordCall(SdkName, nameof(ShowLeaderboardUI));
        ShowScreen(GameServicesScreen.Leaderboards, null);
    }

    /// <inheritdoc/>
    public void ShowLeaderboardUI(string leaderboardId)
    {
        runtime.RecordCall(SdkName, nameof(ShowLeaderboardUI), SdkArgument.Text("leaderboardId", leaderboardId));
        ShowScreen(GameServicesScreen.Leaderboards, leaderboardId);
    }

    /// <inheritdoc/>
    public void ShowAchievementsUI()
    {
        runtime.RecordCall(SdkName, nameof(ShowAchievementsUI));
        ShowScreen(GameServicesScreen.Achievements, null);
    }

    private void ShowScreen(GameServicesScreen screen, string? leaderboardId)
    {
        if (!isAuthenticated)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"The {screen} screen needs a signed-in player; nothing is shown.");
            return;
        }

        ScreenShown?.Invoke(screen, leaderboardId);
    }

    /// <summary>Keeps an accepted score and writes the file; a failed write is reported and undone, and the report fails.</summary>
    private bool Keep(string leaderboardId, string playerId, string playerName, long score)
    {
        lock (gate)
        {
            var previous = store.Find(leaderboardId, playerId);
            if (!store.Report(leaderboardId, playerId, playerName, score, runtime.UtcNow) || leaderboardFile is null)
            {
                return true;
            }

            try
            {
                // A file that may not be written now keeps the score in memory: the report itself went through.
                SdkFiles.TryWrite(runtime, SdkName, "leaderboard file", leaderboardFile, store.ToJson(), out _);
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                store.Restore(leaderboardId, playerId, previous);
                runtime.Log(SdkLogLevel.Error, SdkName, $"The leaderboard file \"{leaderboardFilePath}\" could not be written ({exception.Message}); the score {score} is not kept.");
                return false;
            }
        }
    }

    private void Answer(string name, SdkLatency latency, Action<bool> callback, bool success) =>
        Schedule(name, latency, () =>
        {
            runtime.RecordCallback(SdkName, name, SdkArgument.Flag("success", success));
            callback(success);
        });

    private void Schedule(string name, SdkLatency latency, Action action) =>
        runtime.Schedule(SdkName + "." + name, latency, Script.CallbackThread, action);
}
