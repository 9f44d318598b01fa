using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Gui.Garage;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The result screen after a derby match: the player's position, completion money, crash money and
/// experience, and the ranking list (one line per ranked car, appended as the rankings grow), with restart,
/// home and next (mission selection) buttons; the rest comes from <see cref="GameOverMenu"/>. Main thread only.
/// </summary>
public class GeneralGameOverMenu : GameOverMenu
{
    /// <summary>The six names of <see cref="DeveloperTestRankings"/>.</summary>
    public static readonly string[] DeveloperTestNames = ["Player", "Mad Max", "Crusher", "Rusty", "Bolt", "Dent"];

    public TextMesh? TextPosition;

    public TextMesh? TextRankMoney;

    public TextMesh? TextCrashMoney;

    public TextMesh? TextXPGained;

    public Button? ButtonRestart;

    public Button? ButtonHome;

    public Button? ButtonNext;

    /// <summary>The parent of the ranking lines; its children spacing is the offset from one line to the next.</summary>
    public GuiComponent? RankingsRoot;

    /// <summary>The template of one ranking line.</summary>
    public TextMesh? RankingsEntryTemplate;

    private readonly List<TextMesh> rankingEntries = [];

    /// <summary>The ranking lines made, in ranking order.</summary>
    public IReadOnlyList<TextMesh> RankingEntries => rankingEntries;

    /// <summary>Appends a line for each car of the mode's rankings that has none yet, in ranking order.</summary>
    public void UpdateRankings()
    {
        var rankings = GameMode?.Rankings;
        if (rankings is null)
        {
            return;
        }

        for (var i = rankingEntries.Count; i < rankings.Count; i++)
        {
            var car = rankings[i];
            AddRanking(car is null ? string.Empty : car.SceneObject.Name);
        }
    }

    /// <summary>
    /// A new line showing <paramref name="name"/> under the rankings root, placed at the root's children
    /// spacing times the number of children the root had. Nothing without a root or a line template.
    /// </summary>
    public void AddRanking(string name)
    {
        var root = RankingsRoot.OrNull();
        var template = RankingsEntryTemplate.OrNull();
        if (root is null || template is null)
        {
            return;
        }

        var index = root.Transform.ChildCount;
        var entry = Instantiate(template, root.Transform, worldPositionStays: false);
        entry.Transform.LocalScale = Vector3.One;
        entry.Transform.LocalPosition = root.ChildrenSpacing * index;
        entry.Text = name;
        entry.SceneObject.SetActive(true);
        rankingEntries.Add(entry);
        Log.Info("Added ranking: " + name, this);
    }

    /// <summary>Adds a line for each name, in order.</summary>
    public void SetRankings(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
        {
            AddRanking(name);
        }
    }

    /// <summary>Authoring aid: fills the list with six fixed names.</summary>
    public void DeveloperTestRankings() => SetRankings(DeveloperTestNames);

    /// <summary>Opens mission selection, closing a message box that is on top first.</summary>
    public void OnButtonNextClicked(GuiComponent? sender)
    {
        SafeActivateMenu<MissionSelectMenu>();
    }

    /// <summary>The game-over creation, then the restart, home and next buttons' clicks.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonRestart.IsAlive())
        {
            ButtonRestart.OnClicked += OnButtonRestartClicked;
        }

        if (ButtonHome.IsAlive())
        {
            ButtonHome.OnClicked += OnButtonHomeClicked;
        }

        if (ButtonNext.IsAlive())
        {
            ButtonNext.OnClicked += OnButtonNextClicked;
        }
    }

    /// <summary>Lines for cars ranked since the last frame.</summary>
    protected override void Tick()
    {
        base.Tick();
        UpdateRankings();
    }

    /// <summary>The game-over step, then position (-1 when unranked), money and experience as plain numbers, and the rankings.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        var mode = GameMode;
        if (mode is not null)
        {
            SetText(TextPosition, mode.FindPositionInRankings(mode.PlayerCar));
            SetText(TextRankMoney, mode.Rewards.CompletionMoney);
            SetText(TextCrashMoney, mode.Rewards.CrashMoney);
            SetText(TextXPGained, mode.Rewards.XpGained);
        }

        UpdateRankings();
    }

    private static void SetText(TextMesh? text, int value)
    {
        if (text.IsAlive())
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
