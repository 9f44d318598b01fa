using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;
using Quarvel.Management;
using Quarvel.Gui.Menus;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The career map: a scrollable picture with one button per derby mission, in groups that open one after
/// the other. A tapped slot pulses under a glow frame and the details box slides in; its start button
/// checks the entry fee, makes the mission current and opens the car selection menu with the career header
/// and its Next button. The cars of the running derby mode are silent while the menu is on the stack. One
/// open menu is reachable through <see cref="Instance"/>. Screen-space UI. Main thread only.
/// </summary>
public class MissionSelectMenu : Menu
{
    private static MissionSelectMenu? instance;

    /// <summary>The glow frame's template, copied once at creation.</summary>
    public RectTransform? SlotBorderGlow;

    /// <summary>The title picture handed to the profile bar while the menu is active.</summary>
    public Sprite? PlayerProfileSprite;

    public Platform.UI.Button? ButtonBack;

    public Platform.UI.Button? ButtonGarage;

    /// <summary>The transparent map background: a tap clears the selection.</summary>
    public Platform.UI.Button? BackgroundButton;

    public MissionSelectScrollRect? ScrollRect;

    /// <summary>The parent under which the slot groups are found.</summary>
    public Transform? MissionSlotsRoot;

    public MissionDetailsPopupBox? MissionDetailsPopupBox;

    /// <summary>Every slot under the menu, found at creation.</summary>
    [NotAuthored]
    public MissionSlot[] MissionSlots = [];

    private MissionSlotGroup[] missionSlotGroups = [];

    /// <summary>The selected slot, or null.</summary>
    [NotAuthored]
    public MissionSlot? SelectedMissionSlot;

    /// <summary>Select the next unplayed slot on the first frame.</summary>
    public bool AutoSelectFirstSlot = true;

    /// <summary>A tap on the background clears the selection.</summary>
    public bool AllowDeselecting = true;

    /// <summary>Every group counts as finished.</summary>
    public bool DeveloperUnlockAll;

    /// <summary>Speed factor of the selected slot's pulse.</summary>
    public float SlotPulsateSpeed = 2f;

    /// <summary>The smallest scale of the selected slot's pulse.</summary>
    public Vector3 SlotPulsateMinimumScale = new(0.7f, 0.7f, 0.7f);

    private float currentSlotPulsateTime;
    private RectTransform? slotBorderGlowInst;
    private Action<MissionSlot>? slotClicked;

    // Process-wide: a new host starts without an open menu.
    static MissionSelectMenu() => Platform.Hosting.Host.Started += static _ => instance = null;

    /// <summary>The open menu, or null.</summary>
    public static MissionSelectMenu? Instance => instance.OrNull();

    /// <summary>The selected slot's mission, or null.</summary>
    public DerbyMission? SelectedMission => SelectedMissionSlot.OrNull()?.Mission.OrNull();

    /// <summary>The slot groups under <see cref="MissionSlotsRoot"/>, in hierarchy order.</summary>
    public IReadOnlyList<MissionSlotGroup> MissionSlotGroups => missionSlotGroups;

    /// <summary>The glow frame's copy, or null.</summary>
    public RectTransform? SlotBorderGlowInstance => slotBorderGlowInst.OrNull();

    /// <summary>The pulse curve: 0 at x = 0, 1 at x = 1, 0 again at x = 2.</summary>
    public static float PulseValue(float x) => (MathF.Sin((MathF.PI * x) - (MathF.PI / 2f)) + 1f) / 2f;

    /// <summary>Switches the sounds of every car of the running derby mode (the background race or the ended match).</summary>
    public static void SetCarsAudioEnabled(bool isEnabled)
    {
        var mode = DerbyGameMode.Instance;
        if (mode is null)
        {
            return;
        }

        var cars = mode.SpawnedCars;
        for (var i = 0; i < cars.Count; i++)
        {
            var audio = cars[i].OrNull()?.VehicleAudio.OrNull();
            audio?.SetAudioEnabled(isEnabled);
        }
    }

    /// <summary>Selects a slot: the glow frame goes over it and the details box shows its mission.</summary>
    public void SetSelectedMissionSlot(MissionSlot? missionSlot)
    {
        UnsetSelectedMissionSlot(false);
        if (!missionSlot.IsAlive())
        {
            return;
        }

        SelectedMissionSlot = missionSlot;
        var glow = slotBorderGlowInst.OrNull();
        var slotRect = missionSlot.RectTransform;
        if (glow is not null && slotRect is not null)
        {
            glow.SceneObject.SetActive(true);
            glow.SetParent(slotRect, false);
            glow.FullStretch();
        }

        MissionDetailsPopupBox.OrNull()?.SetMissionSlot(missionSlot);
    }

    /// <summary>Clears the selection (the slot's scale back to one); nothing at all without one.</summary>
    public void UnsetSelectedMissionSlot(bool hideDetailsBox)
    {
        var slot = SelectedMissionSlot.OrNull();
        if (slot is null)
        {
            SelectedMissionSlot = null;
            return;
        }

        slot.Transform.LocalScale = Vector3.One;
        SelectedMissionSlot = null;
        currentSlotPulsateTime = 0f;
        if (hideDetailsBox)
        {
            MissionDetailsPopupBox.SetShown(false);
        }

        slotBorderGlowInst.SetShown(false);
    }

    /// <summary>
    /// Selects the first slot not yet finished in 3rd place or better of the first open, unfinished group
    /// with slots, and scrolls the map to it; nothing without one.
    /// </summary>
    public void SelectNextUnplayedMissionSlot()
    {
        MissionSlot? found = null;
        foreach (var group in missionSlotGroups)
        {
            if (!group.IsAlive() || group.IsFinished() || !group.IsPrecedingGroupFinished() || group.MissionSlots.Length == 0)
            {
                continue;
            }

            foreach (var slot in group.MissionSlots)
            {
                if (slot.IsAlive() && !MissionSlotGroup.IsMissionDone(slot.Mission.OrNull()))
                {
                    found = slot;
                    break;
                }
            }

            if (found is not null)
            {
                break;
            }
        }

        if (found is null)
        {
            return;
        }

        SetSelectedMissionSlot(found);
        ScrollTo(found);
    }

    /// <summary>
    /// The framework's step, then the instance, the groups and slots, the glow copy (inactive) and the
    /// bindings of the slots, the details box, the buttons and the map.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        instance = this;
        var root = MissionSlotsRoot.OrNull();
        missionSlotGroups = root is null ? [] : root.SceneObject.GetComponentsInChildren<MissionSlotGroup>(true);
        MissionSlots = SceneObject.GetComponentsInChildren<MissionSlot>(true);
        slotClicked ??= OnMissionSlotSelected;
        foreach (var slot in MissionSlots)
        {
            slot.OnClicked += slotClicked;
        }

        var glowTemplate = SlotBorderGlow.OrNull();
        if (glowTemplate is not null)
        {
            slotBorderGlowInst = Instantiate(glowTemplate, Transform, false);
            slotBorderGlowInst.SceneObject.SetActive(false);
        }

        var box = MissionDetailsPopupBox.OrNull();
        if (box is not null)
        {
            box.OnMissionStartClicked += OnStartMissionClicked;
        }

        ButtonBack.OrNull()?.OnClick.AddListener(OnButtonBackClicked);
        ButtonGarage.OrNull()?.OnClick.AddListener(OnButtonGarageClicked);
        BackgroundButton.OrNull()?.OnClick.AddListener(OnBackgroundClicked);
        var map = ScrollRect.OrNull();
        if (map is not null)
        {
            map.OnBeginMapDrag += OnMapDragStarted;
        }
    }

    /// <summary>The framework's step, then the next unplayed slot is selected when asked for.</summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (AutoSelectFirstSlot && MissionSlots.Length > 0)
        {
            SelectNextUnplayedMissionSlot();
        }
    }

    /// <summary>The selected slot's endless pulse (scaled time).</summary>
    protected override void Tick()
    {
        base.Tick();
        var slot = SelectedMissionSlot.OrNull();
        if (slot is null)
        {
            return;
        }

        currentSlotPulsateTime += Time.DeltaTime;
        slot.Transform.LocalScale = Vector3.Lerp(Vector3.One, SlotPulsateMinimumScale, PulseValue(currentSlotPulsateTime * SlotPulsateSpeed));
    }

    /// <summary>The profile bar shows the menu's title picture.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        PlayerProfileBar.Instance?.SetTitleSprite(PlayerProfileSprite);
    }

    /// <summary>The cars fall silent; the details box and the glow are hidden (the selection stays).</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        SetCarsAudioEnabled(false);
        MissionDetailsPopupBox.SetShown(false);
        slotBorderGlowInst.SetShown(false);
    }

    /// <summary>The selection is cleared, the cars are heard again and the instance is let go.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        UnsetSelectedMissionSlot(true);
        SetCarsAudioEnabled(true);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Opens the car selection menu; with <paramref name="withNextButton"/> its Next button too. Its header is the career one.</summary>
    private static void OpenCarSelection(bool withNextButton)
    {
        var menu = Manager<MenuManager>.Instance?.ActivateMenu<CarSelectionMenu>();
        if (menu is null)
        {
            return;
        }

        if (withNextButton)
        {
            menu.SetNextButtonVisible(true);
        }

        menu.SetHeaderType(CarSelectionMenu.HeaderType.Career);
    }

    private void ScrollTo(MissionSlot slot)
    {
        var map = ScrollRect.OrNull();
        var content = map?.Content;
        if (map is null || content is null)
        {
            return;
        }

        // The extension counts content points from the content's top-left corner, x right and y up.
        var local = content.InverseTransformPoint(slot.Transform.Position);
        var rect = content.Rect;
        var point = new Vector2(local.X - rect.XMin, local.Y - rect.YMax);
        map.ScrollTo(point, new Vector2(0.4f, 0.5f));
    }

    private void OnMissionSlotSelected(MissionSlot slot) => SetSelectedMissionSlot(slot);

    private void OnStartMissionClicked(DerbyMission mission)
    {
        var profile = PlayerProfile.Instance;
        if (profile is null || profile.Dollars < mission.EntryFee)
        {
            QvMenuManager.ShowInsufficientCurrencyForFee();
            return;
        }

        MissionManager.SetMission(mission, true);
        OpenCarSelection(withNextButton: true);
    }

    private void OnButtonBackClicked() => Close();

    private void OnButtonGarageClicked() => OpenCarSelection(withNextButton: false);

    private void OnBackgroundClicked()
    {
        if (AllowDeselecting)
        {
            UnsetSelectedMissionSlot(true);
        }
    }

    private void OnMapDragStarted() => UnsetSelectedMissionSlot(true);
}
