/*
 * Gives tests a minimal tutorial whose completed state is a 0 or 1 integer in the preference
 * store, under the key from GetPropertiesKey.
 */
using Platform.Preferences;
using Quarvel.Tutorials;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>A tutorial of one step that shows nothing, with the messages of "Tutorials/TestMessages".</summary>
public sealed class QuitTestTutorial : Tutorial
{
    public QuitTestTutorial()
        : base("TEST_QUIT", "TestMessages", [new IdleStep()])
    {
    }

    public override bool HasBeenCompleted() => Prefs.GetInt(GetPropertiesKey()) == 1;

    /// <summary>
    /// Writes 0 instead of deleting the key; saveProfile plays no part.
    /// </summary>
    public override void SetCompleted(bool hasBeenCompleted, bool saveProfile) => Prefs.SetInt(GetPropertiesKey(), hasBeenCompleted ? 1 : 0);

    private sealed class IdleStep : TutorialStep
    {
        public IdleStep()
            : base("IDLE", null)
        {
        }
    }
}
