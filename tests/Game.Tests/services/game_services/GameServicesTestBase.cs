using Game.Tests.Core;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.GameServices;
using Quarvel.GameServices;

namespace Game.Tests.Services.GameServices;

/// <summary>
/// A small core whose only game manager is the game-service manager, with service and leaderboard
/// templates written by the test. The game-services stand-in's script is set before <see cref="MiniCoreTestBase.Boot"/>.
/// The player has given personalisation consent unless a test removes it before booting.
/// </summary>
public abstract class GameServicesTestBase : MiniCoreTestBase
{
    protected const string ConsentKey = "PRIVACY_CONSENT_PERSONALIZATION";

    protected GameServicesTestBase() => Prefs.SetInt(ConsentKey, 1);

    protected const string GooglePlay = "Quarvel.GameServices.GooglePlayGameService";
    protected const string GameCenter = "Quarvel.GameServices.GameCenterGameService";
    protected const string EndlessRemoteId = "CgkIendless01";

    protected static GameServiceManager Manager => GameServiceManager.Instance ?? throw new InvalidOperationException("No game-service manager.");

    protected static GameService Service => Manager.GameService ?? throw new InvalidOperationException("No game service.");

    protected StandInGameServicesSdk Sdk => Host.Sdk.GameServices;

    /// <summary>A service template at "Assets/GameServices/{name}".</summary>
    protected void AddService(string name, string type, string screenName) => WriteContent(
        $"Assets/GameServices/{name}.json",
        $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{type}}", "ScreenName": "{{screenName}}" }] }] }""");

    /// <summary>A leaderboard template at "Assets/GameServices/{name}".</summary>
    protected void AddLeaderboard(string name, string localId, string remoteId) => WriteContent(
        $"Assets/GameServices/{name}.json",
        $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.GameServices.Leaderboard", "LocalID": "{{localId}}", "GooglePlayRemoteID": "{{remoteId}}" }] }] }""");

    /// <summary>The manager's game template listing the service and leaderboard templates by name, in order.</summary>
    protected void AddManager(string[] services, string[] leaderboards, string type = "Quarvel.GameServices.GameServiceManager")
    {
        static string Assets(string[] names) => string.Join(", ", names.Select(n => $$"""{ "$asset": "Assets/GameServices/{{n}}" }"""));
        WriteContent(
            "Assets/Managers/GameServiceManager.json",
            $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{type}}", "GameServices": [{{Assets(services)}}], "Leaderboards": [{{Assets(leaderboards)}}] }] }] }""");
    }

    /// <summary>The usual set-up: both services (the target platform's first) and the endless leaderboard.</summary>
    protected void AddShippedLikeContent()
    {
        AddService("GooglePlay", GooglePlay, "Google Play Games");
        AddService("GameCenter", GameCenter, "Game Center");
        AddLeaderboard("Endless", "ENDLESS_LEVEL_1", EndlessRemoteId);
        AddManager(["GooglePlay", "GameCenter"], ["Endless"]);
    }

    /// <summary>The calls the game made of the game-services stand-in with <paramref name="name"/>.</summary>
    protected IReadOnlyList<SdkCallEntry> Calls(string name) => Host.Sdk.Runtime.Calls.Find(StandInGameServicesSdk.SdkName, name, SdkEntryKind.Call);

    /// <summary>The messages of warnings and errors.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>Signs the player in through the service and waits for the answer.</summary>
    protected void SignIn()
    {
        bool? answer = null;
        Service.Authenticate(success => answer = success);
        Host.StepUntil(() => answer is not null, 30, "the sign-in answer");
        Assert.True(answer);
    }
}
