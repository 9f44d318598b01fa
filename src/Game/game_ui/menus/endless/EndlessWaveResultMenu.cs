using System.Collections;
using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Ads;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The result of a won endless wave: the total score, the wave's score, one line per score multiplier (added
/// 0.3 s apart, each raising the bonus shown) and, behind the next button, the "endless_wave_end" interstitial
/// followed by the roll of the bonus into the total; then the menu closes itself and the mode goes on. The
/// menu only shows numbers: the mode keeps the score. Main thread only.
/// </summary>
public class EndlessWaveResultMenu : Menu
{

    /// <summary>The name <see cref="OnNext"/> leaves for the next activation when the menu is hidden.</summary>
    public const string TransferBonusScoreRoutineName = "TransferBonusScore";

    /// <summary>Text shown on the line of a multiplier the wave did not earn.</summary>
    public const string FailedText = "FAILED";

    /// <summary>Seconds of scaled time between two multiplier lines.</summary>
    public const float LineDelay = 0.3f;

    /// <summary>Seconds of scaled time from the end of the ad request to the bonus roll.</summary>
    public const float TransferDelay = 0.5f;

    /// <summary>Seconds of each counter roll and of the pause after it.</summary>
    public const float RollTime = 1f;

    // Vertical distance between two multiplier lines, in local units.
    private const float spacingY = 0.39f;
    private const float PulseTime = 0.3f;
    private static readonly Vector3 ScorePulseScale = new(1.2f, 1.2f, 1.2f);
    private static readonly Vector3 SmallPulseScale = new(0.8f, 0.8f, 0.8f);

    /// <summary>The total score.</summary>
    public TextMesh? TextScore;

    /// <summary>The wave's score.</summary>
    public TextMesh? TextWaveScore;

    /// <summary>The bonus the multipliers add.</summary>
    public TextMesh? TextWaveScoreBonus;

    /// <summary>The template of a multiplier line.</summary>
    public MultiplierTextEntry? MultiplierTextEntryTemplate;

    private readonly List<MultiplierTextEntry> multiplierEntries = [];

    /// <summary>The parent of the multiplier lines.</summary>
    public Transform? EntriesRoot;

    /// <summary>Starts the ad request and then the bonus roll.</summary>
    public Button? ButtonNext;

    /// <summary>Hidden whenever the menu is filled; it has no handler.</summary>
    public Button? ButtonClose;

    private int score;
    private EndlessWaveResult waveResult;
    private int bonusScore;
    private readonly List<ScoreMultiplier> scoreMultipliers = [];
    private string waitingRoutineName = string.Empty;

    // Set from the next click until the menu is filled again: a second click must not start a second
    // transfer, whose close would pop the menu below this one.
    private bool nextRequested;
    private Routine? linesRoutine;
    private Routine? transferRoutine;

    // Multipliers whose line has been added (or that were skipped as missing), in list order.
    private int linesShown;

    // From the start of the bonus roll until the menu closes itself. A menu on top hides this one and stops
    // its routines; the roll then starts again when the menu shows again, so it still closes, and it rolls
    // from the total it first started from, so the bonus is never added twice.
    private bool isTransferring;
    private int scoreBeforeBonus;

    /// <summary>The total score shown.</summary>
    public int Score => score;

    /// <summary>The bonus shown.</summary>
    public int BonusScore => bonusScore;

    /// <summary>The wave's result given to <see cref="Show"/>.</summary>
    public EndlessWaveResult WaveResult => waveResult;

    /// <summary>The multiplier lines shown, in order.</summary>
    public IReadOnlyList<MultiplierTextEntry> MultiplierEntries => multiplierEntries;

    /// <summary>The wave's multipliers given to <see cref="Show"/> (a copy).</summary>
    public IReadOnlyList<ScoreMultiplier> ScoreMultipliers => scoreMultipliers;

    /// <summary>The routine left for the next activation, or empty.</summary>
    public string WaitingRoutineName => waitingRoutineName;

    /// <summary>"x" and the factor with two decimals, for example "x1.50".</summary>
    public static string FormatMultiplier(float multiplier) => string.Format(CultureInfo.InvariantCulture, "x{0:0.00}", multiplier);

    /// <summary>
    /// Fills the menu, after the mode has opened it: <paramref name="score"/> is the total before the bonus,
    /// the lines of <paramref name="scoreMultipliers"/> follow one by one. Call while the menu is active.
    /// </summary>
    public void Show(int score, EndlessWaveResult waveResult, IReadOnlyList<ScoreMultiplier> scoreMultipliers)
    {
        ArgumentNullException.ThrowIfNull(scoreMultipliers);
        this.scoreMultipliers.Clear();
        this.scoreMultipliers.AddRange(scoreMultipliers);
        this.waveResult = waveResult;
        nextRequested = false;
        waitingRoutineName = string.Empty;
        isTransferring = false;
        linesShown = 0;
        StopRoutine(linesRoutine);
        StopRoutine(transferRoutine);

        SetText(TextWaveScore, waveResult.Score);
        ButtonNext.SetShown(true);
        ButtonClose.SetShown(false);
        ClearEntries();
        SetScore(score, false);
        SetBonusScore(0, false);
        if (SceneObject.ActiveInHierarchy)
        {
            linesRoutine = StartRoutine(AddMultiplierLines(this.scoreMultipliers));
        }
    }

    /// <summary>Shows <paramref name="score"/> as the total; with <paramref name="pulsate"/> the text pulses to 1.2 and back over 0.3 s.</summary>
    public void SetScore(int score, bool pulsate)
    {
        this.score = score;
        ShowNumber(TextScore, score, pulsate, ScorePulseScale);
    }

    /// <summary>Shows <paramref name="bonusScore"/> as the bonus; with <paramref name="pulsate"/> the text pulses to 0.8 and back over 0.3 s.</summary>
    public void SetBonusScore(int bonusScore, bool pulsate)
    {
        this.bonusScore = bonusScore;
        ShowNumber(TextWaveScoreBonus, bonusScore, pulsate, SmallPulseScale);
    }

    /// <summary>Destroys every multiplier line and empties the list.</summary>
    public void ClearEntries()
    {
        foreach (var entry in multiplierEntries)
        {
            if (entry.IsAlive())
            {
                Destroy(entry.SceneObject);
            }
        }

        multiplierEntries.Clear();
    }

    /// <summary>
    /// Adds the line of <paramref name="multiplier"/> below the last one (<see cref="spacingY"/> apart) with its
    /// name and its factor, or "FAILED" when the wave did not earn it, and pulses it. Nothing without a template.
    /// </summary>
    public void AddMultiplierLine(ScoreMultiplier multiplier)
    {
        ArgumentNullException.ThrowIfNull(multiplier);
        var template = MultiplierTextEntryTemplate.OrNull();
        if (template is null)
        {
            return;
        }

        var y = 0f;
        for (var i = multiplierEntries.Count - 1; i >= 0; i--)
        {
            if (multiplierEntries[i].IsAlive())
            {
                y = multiplierEntries[i].Transform.LocalPosition.Y - spacingY;
                break;
            }
        }

        var entry = Instantiate(template, EntriesRoot.OrNull() ?? Transform, worldPositionStays: false);
        entry.SceneObject.SetActive(true);
        entry.Transform.LocalPosition = new Vector3(0f, y, 0f);
        if (entry.TextMultiplier.IsAlive())
        {
            entry.TextMultiplier.Text = multiplier.ToString() ?? string.Empty;
        }

        if (entry.TextMultiplication.IsAlive())
        {
            entry.TextMultiplication.Text = multiplier.GetPassed() ? FormatMultiplier(multiplier.GetMultiplier() + 1f) : FailedText;
        }

        multiplierEntries.Add(entry);
        if (entry.SceneObject.ActiveInHierarchy)
        {
            var transform = entry.Transform;
            entry.StartRoutine(MotionTools.PulsateOnce(PulseTime, value => transform.LocalScale = Vector3.Lerp(Vector3.One, SmallPulseScale, value)));
        }
    }

    /// <summary>The next button: asks for the "endless_wave_end" interstitial and goes on with <see cref="OnNext"/> when the request is over.</summary>
    public void OnButtonNextClicked(GuiComponent? sender)
    {
        if (nextRequested)
        {
            return;
        }

        nextRequested = true;
        var ads = QvAdManager.Instance;
        if (ads is null)
        {
            OnNext();
            return;
        }

        ads.ShowEndlessModeAd(OnNext);
    }

    /// <summary>
    /// The ad request is over: the next button goes, and the bonus roll starts now when the menu is shown,
    /// else at its next activation (the interface may be hidden around the ad).
    /// </summary>
    public void OnNext()
    {
        if (!this.IsAlive())
        {
            return;
        }

        ButtonNext.SetShown(false);
        if (SceneObject.ActiveInHierarchy)
        {
            waitingRoutineName = string.Empty;
            StartWaitingRoutine(TransferBonusScoreRoutineName);
        }
        else
        {
            waitingRoutineName = TransferBonusScoreRoutineName;
        }
    }

    /// <summary>A routine: the lines of <paramref name="scoreMultipliers"/>, 0.3 s of scaled time apart, each raising the bonus shown.</summary>
    public IEnumerator AddMultiplierLines(IReadOnlyList<ScoreMultiplier> scoreMultipliers)
    {
        ArgumentNullException.ThrowIfNull(scoreMultipliers);
        return AddMultiplierLinesRoutine(scoreMultipliers);
    }

    /// <summary>
    /// A routine: after 0.5 s the wave's bonus (<see cref="ScoreMultiplier.GetBonusScore(IReadOnlyList{ScoreMultiplier}, int)"/>, the one the mode paid) rolls into the total over 1 s
    /// while the bonus rolls to 0; 1 s later the total pulses and 1 s after that the menu pops the top menu.
    /// A bonus of 0 or less closes at once.
    /// </summary>
    public IEnumerator TransferBonusScore()
    {
        // Lines cut short (next pressed early, the menu hidden for the ad) all show before the bonus moves.
        CompleteMultiplierLines();
        if (!isTransferring)
        {
            isTransferring = true;
            scoreBeforeBonus = score;
        }

        yield return new WaitForSeconds(TransferDelay);
        var bonus = ScoreMultiplier.GetBonusScore(scoreMultipliers, waveResult.Score);
        var newScore = scoreBeforeBonus + bonus;
        if (bonus > 0)
        {
            if (TextScore.IsAlive())
            {
                StartRoutine(TextMeshTools.RollCounter(TextScore, newScore, RollTime));
            }

            if (TextWaveScoreBonus.IsAlive())
            {
                StartRoutine(TextMeshTools.RollCounter(TextWaveScoreBonus, 0, RollTime));
            }

            yield return new WaitForSeconds(RollTime);
            SetScore(newScore, true);
            yield return new WaitForSeconds(RollTime);
        }

        isTransferring = false;
        Manager<MenuManager>.Instance?.DeactivateMenu();
    }

    /// <summary>The menu's creation, then the next button's click.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonNext.IsAlive())
        {
            ButtonNext.OnClicked += OnButtonNextClicked;
        }
    }

    /// <summary>
    /// The menu's activation, then the routine left by <see cref="OnNext"/> while the menu was hidden, or what
    /// a hide cut short: the bonus roll starts again, or the lines still to come go on.
    /// </summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        if (waitingRoutineName.Length > 0)
        {
            var name = waitingRoutineName;
            waitingRoutineName = string.Empty;
            StartWaitingRoutine(name);
        }
        else if (isTransferring)
        {
            StartWaitingRoutine(TransferBonusScoreRoutineName);
        }
        else if (IsStacked && linesShown < scoreMultipliers.Count)
        {
            StopRoutine(linesRoutine);
            linesRoutine = StartRoutine(AddMultiplierLinesRoutine(scoreMultipliers));
        }
    }

    private void StartWaitingRoutine(string name)
    {
        if (name == TransferBonusScoreRoutineName)
        {
            StopRoutine(transferRoutine);
            transferRoutine = StartRoutine(TransferBonusScore());
        }
    }

    private IEnumerator AddMultiplierLinesRoutine(IReadOnlyList<ScoreMultiplier> multipliers)
    {
        while (linesShown < multipliers.Count)
        {
            if (multipliers[linesShown] is not null)
            {
                yield return new WaitForSeconds(LineDelay);
            }

            AddNextMultiplierLine(multipliers);
        }
    }

    private void CompleteMultiplierLines()
    {
        StopRoutine(linesRoutine);
        linesRoutine = null;
        while (linesShown < scoreMultipliers.Count)
        {
            AddNextMultiplierLine(scoreMultipliers);
        }
    }

    private void AddNextMultiplierLine(IReadOnlyList<ScoreMultiplier> multipliers)
    {
        var index = linesShown++;
        var multiplier = multipliers[index];
        if (multiplier is null)
        {
            return;
        }

        AddMultiplierLine(multiplier);

        // The bonus of the lines so far, rounded once like the one paid, so the last line shows what is paid.
        // A multiplier the wave did not earn adds nothing, so it changes nothing shown.
        if (multiplier.GetPassed())
        {
            SetBonusScore(ScoreMultiplier.GetBonusScore(multipliers, index + 1, waveResult.Score), true);
        }
    }

    private void ShowNumber(TextMesh? text, int value, bool pulsate, Vector3 pulseScale)
    {
        if (!text.IsAlive())
        {
            return;
        }

        text.Text = value.ToString(CultureInfo.InvariantCulture);
        if (pulsate && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(TextMeshTools.Pulsate(text, Vector3.One, pulseScale, PulseTime));
        }
        else
        {
            text.Transform.LocalScale = Vector3.One;
        }
    }

    private static void SetText(TextMesh? text, int value)
    {
        if (text.IsAlive())
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
