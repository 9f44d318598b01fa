using Platform.Hosting;
using Platform.Preferences;

namespace Quarvel.Tutorials;

/// <summary>
/// The guide a new player gets once through the menus: the main menu's start, the first mission, the car
/// selection and the nitro boost, the first match, then the third mission, the engine upgrade with its
/// installation timer, the browsing of cars and a closing message. It counts as done the moment it starts
/// (stored under <see cref="StartedKey"/>), so leaving or declining it part-way never shows it again.
/// </summary>
public sealed class MainTutorial : Tutorial
{
    /// <summary>The id the main menu asks for.</summary>
    public const string TutorialId = "MAIN";

    /// <summary>The message file in <see cref="Tutorial.MessagesRootFolder"/>.</summary>
    public const string MessagesFileName = "MainMessages";

    /// <summary>The preference key: 1 once the tutorial has been started, 0 when reset.</summary>
    public const string StartedKey = "TUTORIAL_STARTED";

    private static TutorialStep[]? mainSteps;

    // The steps keep what they followed (the paywall lesson's end) for the rest of a run; a new host is a new run.
    static MainTutorial() => Host.Started += static _ => mainSteps = null;

    /// <summary>The tutorial over <see cref="MainSteps"/> and the message file "MainMessages".</summary>
    public MainTutorial()
        : base(TutorialId, MessagesFileName, MainSteps)
    {
    }

    /// <summary>The eleven steps in running order, made once per run (<see cref="Step006"/> is not among them).</summary>
    public static IReadOnlyList<TutorialStep> MainSteps => mainSteps ??=
    [
        new Step001(),
        new Step002(),
        new Step003(),
        new Step004(),
        new Step005(),
        new Step007(),
        new Step008(),
        new Step009(),
        new Step010(),
        new Step011(),
        new Step012(),
    ];

    /// <summary>Whether <see cref="StartedKey"/> holds exactly 1.</summary>
    public override bool HasBeenCompleted() => Prefs.GetInt(StartedKey, 0) == 1;

    /// <summary>Writes 1 or 0 under <see cref="StartedKey"/>; flushes the preference store when <paramref name="saveProfile"/> is true.</summary>
    public override void SetCompleted(bool hasBeenCompleted, bool saveProfile)
    {
        Prefs.SetInt(StartedKey, hasBeenCompleted ? 1 : 0);
        if (saveProfile)
        {
            Prefs.Save();
        }
    }

    /// <summary>Records the tutorial as done and flushes it before the first step shows anything.</summary>
    public override void OnStarted() => SetCompleted(true, true);
}
