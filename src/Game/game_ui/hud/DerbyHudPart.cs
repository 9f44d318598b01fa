using System.Collections;
using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Gui.Components;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Tools;
using Quarvel.GameModes;

namespace Quarvel.Gui.Hud;

/// <summary>
/// The world-space overlay of every derby match: a holder of the elements the game modes write (health and
/// armour bars, position texts, wave number, the "smash all cars" notice) with a few behaviours of its own:
/// the display mode, the rolled score and its buffer text, the lap counter, the lap time with its fades and
/// pulse, the pause and camera buttons and the back key. Its timed effects run as routines on the current
/// game mode, so they all end with the mode. Its initialisation runs once, from whichever of its creation
/// step and the modes' calls comes first. Main thread only; the frame step allocates nothing.
/// </summary>
public partial class DerbyHudPart : HudPart
{
    private const double MaxLapTimeSeconds = 3.6e9;

    /// <summary>Seconds the score rolls towards a new value.</summary>
    public const float ScoreRollTime = 0.5f;

    /// <summary>Seconds of the score buffer text's pulse.</summary>
    public const float ScoreBufferPulseTime = 0.3f;

    /// <summary>Seconds of each lap-time fade.</summary>
    public const float LapTimeFadeTime = 0.3f;

    /// <summary>Seconds the lap time stays at the end of a lap before it fades out.</summary>
    public const float LapTimeStayTime = 1.5f;

    /// <summary>Seconds of the "smash all cars" notice's fade-out.</summary>
    public const float SmashAllFadeTime = 0.5f;

    private static readonly Vector3 ScoreBufferPulseScale = new(0.75f, 0.75f, 0.75f);

    /// <summary>Health markers over the opponents' cars (template setting).</summary>
    public CarHealthIndicator? CarHealthIndicator;

    /// <summary>The overhead map (template setting).</summary>
    public Minimap? Minimap;

    /// <summary>The banner of collision rewards (template setting).</summary>
    public CollisionFeedbackDisplay? CollisionFeedbackDisplay;

    /// <summary>The notice "smash all cars" of the destruction derby (template setting).</summary>
    public SpriteRenderer? NotificationSmashAll;

    /// <summary>The player car's health fraction (template setting; the derby mode writes it).</summary>
    public Bar? HealthBar;

    /// <summary>The player car's armour fraction (template setting; the derby mode writes it).</summary>
    public Bar? ArmorBar;

    /// <summary>The player car's health as a whole number (template setting; the derby mode writes it).</summary>
    public TextMesh? HealthText;

    /// <summary>Root of the lap counter and race position (template setting).</summary>
    public Transform? RaceDetailsRoot;

    /// <summary>Root of the remaining-cars count (template setting).</summary>
    public Transform? DestructionDetailsRoot;

    /// <summary>The lap counter (template setting).</summary>
    public TextMesh? TextRaceLap;

    /// <summary>The player's race position (template setting; the race mode writes it).</summary>
    public TextMesh? TextRacePosition;

    /// <summary>The number of cars still in the destruction derby (template setting; that mode writes it).</summary>
    public TextMesh? TextDestructionPosition;

    /// <summary>Icons of the boosts in use this match (template setting).</summary>
    public LegacyBoostBar? BoostBar;

    /// <summary>The camera switch (template setting).</summary>
    public Button? ButtonSwitchCamera;

    /// <summary>The pause button (template setting).</summary>
    public Button? ButtonPause;

    /// <summary>Root of the lap time, scaled by its pulse (template setting).</summary>
    public Transform? LapTimeRoot;

    /// <summary>Background of the lap time, faded with the text (template setting).</summary>
    public SpriteRenderer? SpriteRendererLapTime;

    /// <summary>The lap time (template setting).</summary>
    public TextMesh? TextLapTime;

    private bool hasInitialized;
    private bool isInitializing;

    private ScoreTracker? scoreTracker;

    /// <summary>Root of the score, hidden unless a score tracker is set (template setting).</summary>
    public Transform? ScoreRoot;

    /// <summary>The committed score, rolled (template setting).</summary>
    public TextMesh? TextScore;

    /// <summary>The score buffer (template setting).</summary>
    public TextMesh? TextScoreBuffer;

    /// <summary>The endless mode's wave number (template setting; that mode writes it).</summary>
    public TextMesh? TextWave;

    /// <summary>Seconds of the lap-time pulse.</summary>
    public float LapTimePulsateTime = 1f;

    /// <summary>Local scale of <see cref="LapTimeRoot"/> at the top of the pulse.</summary>
    public Vector3 LapTimeTargetScale = Vector3.One;

    private Vector3 lapTimeDefaultScale = Vector3.One;
    private Routine? scoreRollRoutine;
    private int lap;
    private int totalLaps;

    private OnClickedHandler? switchCameraClicked;
    private OnClickedHandler? pauseClicked;
    private Action<float>? lapTimePulsate;

    /// <summary>The lap shown; setting it redraws the lap counter.</summary>
    [NotAuthored]
    public int Lap
    {
        get => lap;
        set
        {
            lap = value;
            UpdateLapInfo();
        }
    }

    /// <summary>The number of laps shown; setting it redraws the lap counter.</summary>
    [NotAuthored]
    public int TotalLaps
    {
        get => totalLaps;
        set
        {
            totalLaps = value;
            UpdateLapInfo();
        }
    }

    /// <summary>Whether the initialisation has run.</summary>
    public bool HasInitialized => hasInitialized;

    /// <summary>The local scale of <see cref="LapTimeRoot"/> at rest, taken at initialisation.</summary>
    public Vector3 LapTimeDefaultScale => lapTimeDefaultScale;

    /// <summary>The score roll started last (null before the first score change).</summary>
    public Routine? ScoreRollRoutine => scoreRollRoutine;

    // Every timed effect runs on the current game mode, so that it ends with the mode.
    private static GameMode? RoutineHost
    {
        get
        {
            var mode = Manager<GameModeManager>.Instance?.GameMode;
            return mode is not null && mode.SceneObject.ActiveInHierarchy ? mode : null;
        }
    }

    /// <summary>Runs the initialisation once (see <see cref="EnsureInitialized"/>).</summary>
    public void Initialize() => InitializeInternal();

    /// <summary>Runs the initialisation unless it has run or is running.</summary>
    public void EnsureInitialized() => InitializeInternal();

    /// <summary>
    /// Initialises if needed, then shows the destruction details only in <see cref="DisplayMode.Destruction"/>,
    /// the race details and the lap time only in <see cref="DisplayMode.Race"/>, the wave only in
    /// <see cref="DisplayMode.Endless"/>, and sets the lap time's alpha to 0.
    /// </summary>
    public void SetDisplayMode(DisplayMode displayMode)
    {
        EnsureInitialized();
        DestructionDetailsRoot.SetShown(displayMode == DisplayMode.Destruction);
        RaceDetailsRoot.SetShown(displayMode == DisplayMode.Race);
        TextLapTime.SetShown(displayMode == DisplayMode.Race);
        TextWave.SetShown(displayMode == DisplayMode.Endless);
        SetLapTimeAlpha(0f);
    }

    /// <summary>Shows the score, keeps the tracker and follows its score, buffer and multiplier changes (never unsubscribed: one tracker per match).</summary>
    public void SetScoreTracker(ScoreTracker newScoreTracker)
    {
        SetScoreEnabled(true);
        scoreTracker = newScoreTracker;
        newScoreTracker.OnScoreChanged += SetScore;
        newScoreTracker.OnScoreBufferChanged += SetScoreBuffer;
        newScoreTracker.OnMultiplierChanged += SetScoreBuffer;
    }

    /// <summary>Shows or hides the destruction details.</summary>
    public void SetDestructionPositionEnabled(bool isEnabled) => DestructionDetailsRoot.SetShown(isEnabled);

    /// <summary>The lap counter shows the lap and the total laps, three blanks apart.</summary>
    public void UpdateLapInfo()
    {
        var text = TextRaceLap.OrNull();
        if (text is not null)
        {
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}   {1}", lap, totalLaps);
        }
    }

    /// <summary>The lap time text shows <paramref name="seconds"/> (see <see cref="FormatLapTime"/>).</summary>
    public void SetLapTime(float seconds)
    {
        var text = TextLapTime.OrNull();
        if (text is not null)
        {
            text.Text = FormatLapTime(seconds);
        }
    }

    /// <summary>While the part is active in the scene: the lap time set and faded in at once over 0.3 s.</summary>
    public void FadeInLapTime(float seconds)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        SetLapTime(seconds);
        StartOnGameMode(UpdateLapTimeFade(0f, 1f, LapTimeFadeTime));
    }

    /// <summary>While the part is active in the scene: the lap time set, pulsed once, kept 1.5 s and faded out over 0.3 s.</summary>
    public void FadeOutLapTime(float seconds)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        SetLapTime(seconds);
        PulsateLapTime();
        StartOnGameMode(UpdateLapTimeFade(LapTimeStayTime, 0f, LapTimeFadeTime));
    }

    /// <summary>Fades the "smash all cars" notice out over 0.5 s from the alpha it has.</summary>
    public void FadeSmashAllCars() => StartOnGameMode(UpdateSmashAllCarsFade());

    /// <summary>Initialises if needed, then shows or hides the score.</summary>
    public void SetScoreEnabled(bool isEnabled)
    {
        EnsureInitialized();
        ScoreRoot.SetShown(isEnabled);
    }

    /// <summary>The score rolls to <paramref name="score"/> over 0.5 s from the number shown; a roll still running stops first.</summary>
    public void SetScore(int score)
    {
        var host = RoutineHost;
        if (scoreRollRoutine is not null)
        {
            scoreRollRoutine.Owner.StopRoutine(scoreRollRoutine);
            scoreRollRoutine = null;
        }

        var text = TextScore.OrNull();
        if (host is null || text is null)
        {
            return;
        }

        scoreRollRoutine = host.StartRoutine(TextMeshTools.RollCounter(text, score, ScoreRollTime, false));
    }

    /// <summary>The buffer text redrawn from the tracker and pulsed once; the value passed is ignored. Nothing without a tracker.</summary>
    public void SetScoreBuffer(int score)
    {
        var tracker = scoreTracker;
        var text = TextScoreBuffer.OrNull();
        if (tracker is null || text is null)
        {
            return;
        }

        text.Text = tracker.GetScoreBufferText();
        StartOnGameMode(TextMeshTools.Pulsate(text, Vector3.One, ScoreBufferPulseScale, ScoreBufferPulseTime));
    }

    /// <summary>The pause button: the scene's pause menu opens.</summary>
    public void OnButtonPauseClicked(GuiComponent sender) => ActivatePauseMenu();

    /// <summary>The camera button: the derby mode switches its camera.</summary>
    public void OnButtonSwitchCameraClicked(GuiComponent sender)
    {
        SwitchDerbyModeCamera();
    }

    /// <summary>The lap-time root's scale at a pulse value (0 rest, 1 top).</summary>
    public void UpdateLapTimePulsate(float t)
    {
        var root = LapTimeRoot.OrNull();
        if (root is not null)
        {
            root.LocalScale = Vector3.Lerp(lapTimeDefaultScale, LapTimeTargetScale, t);
        }
    }

    /// <summary>Sets only the alpha of the lap time text and its background.</summary>
    public void SetLapTimeAlpha(float alpha)
    {
        var text = TextLapTime.OrNull();
        if (text is not null)
        {
            text.Color = text.Color.WithAlpha(alpha);
        }

        SpriteRendererLapTime.OrNull()?.SetAlpha(alpha);
    }

    /// <summary>
    /// "mm:ss.fff" at a fixed width: the seconds rounded to the nearest millisecond, written as minutes (0 to
    /// 59), seconds and three-digit milliseconds (75.5 s gives "01:15.500", 5.04 s "00:05.040"). Hours are
    /// not shown. A negative or undefined time shows as "00:00.000".
    /// </summary>
    public static string FormatLapTime(float seconds)
    {
        // A million hours at most, so the milliseconds fit a long whatever the float holds.
        var clamped = seconds > 0f ? Math.Min((double)seconds, MaxLapTimeSeconds) : 0.0;
        var totalMilliseconds = (long)Math.Round(clamped * 1000.0, MidpointRounding.ToEven);
        var minutes = totalMilliseconds / 60_000 % 60;
        var wholeSeconds = totalMilliseconds / 1000 % 60;
        var milliseconds = totalMilliseconds % 1000;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:000}", minutes, wholeSeconds, milliseconds);
    }

    /// <summary>Developer check: one lap-time pulse.</summary>
    public void TestLapTimePulsate() => PulsateLapTime();

    /// <summary>Developer check: the lap time of 75 s faded in.</summary>
    public void TestFadeInLapCompleted() => FadeInLapTime(75f);

    /// <summary>Developer check: the lap time of 75 s faded out.</summary>
    public void TestFadeOutLapCompleted() => FadeOutLapTime(75f);

    /// <summary>Runs the initialisation (it may already have run from a mode's call).</summary>
    protected override void OnCreated() => InitializeInternal();

    /// <summary>
    /// Steps the score tracker, then the back key released with no menu open acts as the pause button; a
    /// press already used (a menu closed by it, a cutscene skipped by it) pauses nothing.
    /// </summary>
    protected override void Tick()
    {
        scoreTracker?.UpdateScore();
        if (!BackKey.WasReleased)
        {
            return;
        }

        var menus = Manager<MenuManager>.Instance;
        if (menus is not null && menus.ActiveMenu is null)
        {
            BackKey.Consume();
            ActivatePauseMenu();
        }
    }

    private static void ActivatePauseMenu() => Manager<MenuManager>.Instance?.ActivatePauseMenu();

    private static Routine? StartOnGameMode(IEnumerator routine) => RoutineHost?.StartRoutine(routine);

    private void InitializeInternal()
    {
        if (hasInitialized || isInitializing)
        {
            return;
        }

        isInitializing = true;
        SetScoreEnabled(false);
        var root = LapTimeRoot.OrNull();
        if (root is not null)
        {
            lapTimeDefaultScale = root.LocalScale;
        }

        var switchCamera = ButtonSwitchCamera.OrNull();
        if (switchCamera is not null)
        {
            switchCamera.OnClicked += switchCameraClicked ??= OnButtonSwitchCameraClicked;
        }

        var pause = ButtonPause.OrNull();
        if (pause is not null)
        {
            pause.OnClicked += pauseClicked ??= OnButtonPauseClicked;
        }

        var score = TextScore.OrNull();
        if (score is not null)
        {
            score.Text = "0";
        }

        var buffer = TextScoreBuffer.OrNull();
        if (buffer is not null)
        {
            buffer.Text = string.Empty;
        }

        isInitializing = false;
        hasInitialized = true;
    }

    private void PulsateLapTime() => StartOnGameMode(MotionTools.PulsateOnce(LapTimePulsateTime, lapTimePulsate ??= UpdateLapTimePulsate));

    private IEnumerator UpdateLapTimeFade(float initialDelay, float endAlpha, float fadeTime)
    {
        var startAlpha = Mathf.Abs(endAlpha - 1f) <= 0.001f ? 0f : 1f;
        SetLapTimeAlpha(startAlpha);
        yield return new WaitForSeconds(initialDelay);
        yield return null;
        var clock = 0f;
        while (true)
        {
            clock += Time.DeltaTime;
            if (clock >= fadeTime)
            {
                break;
            }

            SetLapTimeAlpha(Mathf.Lerp(startAlpha, endAlpha, clock / fadeTime));
            yield return null;
        }

        SetLapTimeAlpha(endAlpha);
    }

    // The routine never sets the notice's starting alpha: the destruction mode raises it when the countdown starts.
    private IEnumerator UpdateSmashAllCarsFade()
    {
        var clock = 0f;
        yield return null;
        while (true)
        {
            clock += Time.DeltaTime;
            var notice = NotificationSmashAll.OrNull();
            if (clock >= SmashAllFadeTime)
            {
                notice?.SetAlpha(0f);
                yield break;
            }

            notice?.SetAlpha(1f - (2f * clock));
            yield return null;
        }
    }

    // The camera button needs a derby mode: any other current mode has no camera to switch.
    private static void SwitchDerbyModeCamera() => Manager<GameModeManager>.Instance?.GetGameMode<DerbyGameMode>()?.SwitchCamera();
}
