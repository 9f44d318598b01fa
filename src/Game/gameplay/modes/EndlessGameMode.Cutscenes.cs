using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Cinematics;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Camera;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

// The two cutscenes of a wave and the cutscene mode that holds the match while one plays.
public partial class EndlessGameMode
{
    /// <summary>The cutscene menu's skip button: skips the cutscene playing.</summary>
    public void OnButtonSkipCutsceneClicked(object? sender)
    {
        _ = sender;
        activeCutscene.OrNull()?.Skip();
    }

    /// <summary>The spawn cutscene ended: the fight begins (the opponents drive once GO has come) and the wave's result starts from zero; nothing once the run is over.</summary>
    public void OnSpawnOpponentCutsceneCompleted(Cutscene cutscene)
    {
        _ = cutscene;
        if (!HasFinished)
        {
            BeginWaveFight();
        }
    }

    /// <summary>The wave-end cutscene ended: the old cars go, the player's car is partly healed and gets its wheels back, and the next wave comes; nothing once the run is over.</summary>
    public void OnOpponentDestroyedCutsceneCompleted(Cutscene cutscene)
    {
        _ = cutscene;
        if (!HasFinished)
        {
            ClearWaveAndSpawnNext();
        }
    }

    /// <summary>Plays a cutscene in the cutscene mode; a missing cutscene is reported and nothing changes.</summary>
    public void PlayCutscene(Cutscene? cutscene)
    {
        if (!cutscene.IsAlive())
        {
            Log.Warning("Can't play a cutscene of the endless mode: the level has no such cutscene.", this);
            return;
        }

        SetCutsceneModeEnabled(true);
        activeCutscene = cutscene;
        cutscene!.Play();
    }

    /// <summary>
    /// The cutscene mode: on, the HUD, player camera, field-of-view tuner and opponents are off, the player's
    /// car cannot be hurt, flipped back or respawned, and the skip menu shows; off, all of that reversed, but
    /// the opponents drive only once the countdown's GO has come.
    /// </summary>
    public void SetCutsceneModeEnabled(bool enableCutsceneMode)
    {
        IsCutsceneModeEnabled = enableCutsceneMode;
        var on = !enableCutsceneMode;
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = on;
        }
        SetPlayerCameraEnabled(on);
        if (camFovTuner.IsAlive())
        {
            camFovTuner!.Enabled = on;
        }
        SetAiEnabled(AreOpponentsReleased);
        AutoFlipPlayerCar = on;
        if (PlayerCar.OrNull() is { } player && ((Vehicle)player).VehicleDamage.OrNull() is { } damage)
        {
            damage.IsInvincible = enableCutsceneMode;
        }

        IsRespawningAllowed = on;
        var menus = Manager<MenuManager>.Instance;
        if (enableCutsceneMode)
        {
            OpenCutsceneControlMenu(menus);
        }
        else
        {
            CloseCutsceneControlMenu(menus);
        }

        if (menus is not null)
        {
            menus.UseHardwareButtons = on;
        }
    }

    /// <summary>Switches the player's camera; switched on, it follows the player's car again.</summary>
    public void SetPlayerCameraEnabled(bool enableCamera)
    {
        if (Manager<CameraManager>.Instance?.CameraInterface.OrNull() is not { } cameraInterface)
        {
            return;
        }

        if (enableCamera && PlayerCar.OrNull()?.COM is { } anchor)
        {
            cameraInterface.Target = anchor;
        }

        cameraInterface.IsEnabled = enableCamera;
    }

    private void OpenCutsceneControlMenu(MenuManager? menus)
    {
        if (menus?.ActivateMenu<CutsceneControlMenu>() is { } menu && menu.ButtonSkip.OrNull() is { } skip)
        {
            skip.OnClicked -= onSkipButtonClicked;
            skip.OnClicked += onSkipButtonClicked;
        }
    }

    private void CloseCutsceneControlMenu(MenuManager? menus)
    {
        if (menus is not null && menus.ActiveMenu.OrNull() is CutsceneControlMenu)
        {
            menus.DeactivateMenu();
        }
    }
}
