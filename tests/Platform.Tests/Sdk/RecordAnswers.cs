using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

/// <summary>A run of a stand-in that keeps a record (the consent platform's answers, the game services' leaderboards), started on it as a run starts it, whose player answers.</summary>
internal static class RecordAnswers
{
    /// <summary>The leaderboard the scores go to.</summary>
    public const string Board = "CgkIendless01";

    /// <summary>The consent stand-in on <paramref name="path"/>, its player consenting to everything; true when the stand-in holds that answer.</summary>
    public static bool Consent(SdkTestRun run, string path)
    {
        var consent = new StandInConsentPlatformSdk(run.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
        ConsentUserResponse? response = null;
        consent.Initialize(_ => consent.ShowFirstLayer(r => response = r), _ => { });
        run.StepUntil(() => response is not null, "the scripted answer");
        return consent.GetConsents().All(c => c.Status && c.IsExplicit);
    }

    /// <summary>The game services stand-in on <paramref name="path"/>, its player signed in and scoring 42; true when the score is accepted and on the board.</summary>
    public static bool Score(SdkTestRun run, string path)
    {
        var services = new StandInGameServicesSdk(run.Runtime, null, path);
        services.Activate();
        services.Authenticate(_ => { });
        run.StepUntil(() => services.IsAuthenticated, "the sign-in");
        bool? accepted = null;
        services.ReportScore(42, Board, ok => accepted = ok);
        run.StepUntil(() => accepted is not null, "the score's answer");
        return accepted == true && services.GetLeaderboard(Board).Single().Score == 42;
    }
}
