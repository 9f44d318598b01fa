/*
 * Drives a ResultMenu<int> over a booted derby whose win flag is set by hand, so no match has to
 * be played. The test seeds the mode's best and last keys, binds three text meshes, calls
 * ProcessScore and compares both the texts and the stored values. ScoreResultMenu supplies the
 * score, the storage access, the comparison and the format.
 */
using System.Globalization;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Gui.Menus;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>The best and last results a won match keeps in the preference store, through a result menu of whole-number scores.</summary>
public sealed class ResultMenuTests : MatchMenuTestBase
{
    /// <summary>
    /// Rows give stored best, stored last, current, then the best and last texts. With 80, 30 and
    /// 50 the best stays 80, as 50 does not beat it; with a stored 40 it becomes 50.
    /// </summary>
    [Theory]
    [InlineData(null, null, 50, "50", "0")]
    [InlineData(80, 30, 50, "80", "30")]
    [InlineData(40, 30, 50, "50", "30")]
    public void AWonMatchShowsAndStoresTheResultAsLastAndAsBestWhenItBeatsTheStoredBest(int? storedBest, int? storedLast, int current, string bestShown, string lastShown)
    {
        Boot(NewMission(opponents: 1));
        Host.StepFrames(2);
        var mode = Mode;
        mode.PlayerWon = true;
        if (storedBest is { } best)
        {
            Prefs.SetInt(mode.BestResultKey, best);
        }

        // A null leaves the key absent, which the first row expects to show as 0.
        if (storedLast is { } last)
        {
            Prefs.SetInt(mode.LastResultKey, last);
        }

        var menu = new SceneObject("Results").AddComponent<ScoreResultMenu>();
        menu.Current = current;
        menu.Bind(new SceneObject("Current").AddComponent<Platform.Rendering.TextMesh>(), new SceneObject("Last").AddComponent<Platform.Rendering.TextMesh>(), new SceneObject("Best").AddComponent<Platform.Rendering.TextMesh>());

        menu.ProcessScore();

        Assert.Equal("50", menu.TextCurrent!.Text);
        Assert.Equal(bestShown, menu.TextBest!.Text);
        // The text holds the result from before this match, while the key already holds the
        // current one.
        Assert.Equal(lastShown, menu.TextLast!.Text);
        Assert.Equal(int.Parse(bestShown, CultureInfo.InvariantCulture), Prefs.GetInt(mode.BestResultKey));
        Assert.Equal(current, Prefs.GetInt(mode.LastResultKey));

        menu.ClearRecords();
        Assert.False(Prefs.HasKey(mode.BestResultKey));
        Assert.False(Prefs.HasKey(mode.LastResultKey));
    }

    /// <summary>Whole-number scores, higher is better; the texts are set through the authored fields.</summary>
    public sealed class ScoreResultMenu : ResultMenu<int>
    {
        public int Current { get; set; }

        public void Bind(Platform.Rendering.TextMesh current, Platform.Rendering.TextMesh last, Platform.Rendering.TextMesh best)
        {
            // The fields are looked up on the base type because reflection does not return a base
            // class's private fields through a derived type. Renaming one makes GetField return
            // null, and the bind throws.
            var type = typeof(ResultMenu<int>);
            const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
            type.GetField("textCurrent", Flags)!.SetValue(this, current);
            type.GetField("textLast", Flags)!.SetValue(this, last);
            type.GetField("textBest", Flags)!.SetValue(this, best);
        }

        protected override int GetCurrent() => Current;

        protected override int GetValue(string key) => Prefs.GetInt(key);

        protected override void SetValue(string key, int value) => Prefs.SetInt(key, value);

        protected override bool IsBetterThan(int input, int compareTo) => input > compareTo;

        protected override string FormatString(int value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
