using System.Globalization;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The box that slides in at the screen edge opposite the selected mission slot with the mission's name,
/// laps, first-place dollars, day time and entry fee, and a start button. It pulses once over
/// <see cref="PulsateDuration"/> seconds (scaled time) after each selection and slides on unscaled time.
/// Main thread only.
/// </summary>
public partial class MissionDetailsPopupBox : Behaviour
{
    // Squared anchored-position distance under which the box stands on its target.
    private const float ArrivalDistanceSquared = 0.001f;

    /// <summary>Starts the shown mission.</summary>
    public Platform.UI.Button? StartButton;

    public Label? MissionNameText;

    public Label? LapsText;

    public Label? EarningsText;

    public Label? ConditionsText;

    public Label? EntryFeeText;

    private RectTransform? rectTransform;

    /// <summary>Slide speed factor (per unscaled second).</summary>
    public float MovementSpeed = 15f;

    /// <summary>Distance of the box from the screen edge, in canvas units.</summary>
    public float ScreenMargin = 50f;

    /// <summary>Length in seconds of the single pulse after a selection.</summary>
    public float PulsateDuration = 1f;

    /// <summary>The smallest scale of that pulse.</summary>
    public Vector3 PulsateMinimumScale = new(0.8f, 0.8f, 0.8f);

    private MissionSlot? missionSlot;
    private float currentDetailsPulsateTime;
    private Vector2 targetPosition;
    private Action? startClicked;

    /// <summary>Raised by the start button with the shown mission.</summary>
    public event MissionStartEventHandler? OnMissionStartClicked;

    /// <summary>The box's own rectangle, taken at creation.</summary>
    public RectTransform? RectTransform => rectTransform.OrNull() ?? Transform as RectTransform;

    /// <summary>The slot whose mission the box shows, or null.</summary>
    public MissionSlot? MissionSlot => missionSlot.OrNull();

    /// <summary>The anchored position the box slides to.</summary>
    public Vector2 TargetPosition => targetPosition;

    /// <summary>Shows the slot's mission: the pulse starts again and the texts and place are refreshed.</summary>
    public void SetMissionSlot(MissionSlot? newMissionSlot)
    {
        missionSlot = newMissionSlot;
        currentDetailsPulsateTime = 0f;
        UpdateUi();
    }

    /// <summary>The texts of the shown mission, then the box's place (<see cref="UpdateTargetPosition"/>).</summary>
    public void UpdateUi()
    {
        var mission = MissionSlot?.Mission.OrNull();
        if (mission is null)
        {
            return;
        }

        SetText(MissionNameText, mission.Name);
        SetText(LapsText, mission.Laps == 0 ? "-" : mission.Laps.ToString(CultureInfo.InvariantCulture));
        if (mission.RewardMoneyPerRank is { Length: > 0 } rewards)
        {
            SetText(EarningsText, rewards[0].ToString(CultureInfo.InvariantCulture));
        }

        SetText(ConditionsText, mission.Conditions.ToString());
        SetText(EntryFeeText, mission.EntryFee.ToString(CultureInfo.InvariantCulture));
        UpdateTargetPosition();
    }

    /// <summary>
    /// Anchors the box at the screen edge opposite the slot (right edge for a slot on the left half of the UI
    /// camera's viewport, else left edge) keeping it where it stands, and sets the target that far inside the
    /// edge. A box that was hidden jumps to the target; a shown one slides there.
    /// </summary>
    public void UpdateTargetPosition()
    {
        var rect = RectTransform;
        var slot = MissionSlot;
        if (rect is null || slot is null)
        {
            return;
        }

        var wasActive = SceneObject.ActiveSelf;
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.One;

        var camera = Manager<GuiManager>.Instance?.UiRoot?.Camera;
        var slotPosition = slot.Transform.Position;
        var viewportX = camera is not null ? camera.WorldToViewportPoint(slotPosition).X : 0.5f;
        var margin = MathF.Abs(ScreenMargin);
        float x;
        float targetX;
        if (viewportX < 0.5f)
        {
            x = 1f;
            targetX = -margin;
        }
        else
        {
            x = 0f;
            targetX = margin;
        }

        var anchor = new Vector2(x, rect.AnchorMin.Y);
        rect.SetAnchors(anchor, anchor, new Vector2(x, rect.Pivot.Y));
        targetPosition = new Vector2(targetX, rect.AnchoredPosition.Y);
        if (!wasActive)
        {
            rect.AnchoredPosition = targetPosition;
        }
    }

    /// <summary>Takes the own rectangle and binds the start button.</summary>
    protected override void OnCreated()
    {
        rectTransform = Transform as RectTransform;
        var button = StartButton.OrNull();
        if (button is not null)
        {
            button.OnClick.AddListener(startClicked ??= OnStartButtonClicked);
        }
    }

    /// <summary>The pulse after a selection (scaled time), then the slide towards the target (unscaled time).</summary>
    protected override void Tick()
    {
        currentDetailsPulsateTime += Time.DeltaTime;
        var x = 2f / PulsateDuration * currentDetailsPulsateTime;
        Transform.LocalScale = x <= 2f
            ? Vector3.Lerp(Vector3.One, PulsateMinimumScale, MissionSelectMenu.PulseValue(x))
            : Vector3.One;

        var rect = RectTransform;
        if (rect is null)
        {
            return;
        }

        var position = rect.AnchoredPosition;
        if ((position - targetPosition).SqrMagnitude < ArrivalDistanceSquared)
        {
            return;
        }

        position = Vector2.Lerp(position, targetPosition, Time.UnscaledDeltaTime * MovementSpeed);
        if ((position - targetPosition).SqrMagnitude < ArrivalDistanceSquared)
        {
            position = targetPosition;
        }

        rect.AnchoredPosition = position;
    }

    private static void SetText(Label? label, string text)
    {
        var target = label.OrNull();
        if (target is not null)
        {
            target.Text = text;
        }
    }

    private void OnStartButtonClicked()
    {
        var mission = MissionSlot?.Mission.OrNull();
        if (mission is not null)
        {
            OnMissionStartClicked?.Invoke(mission);
        }
    }
}
