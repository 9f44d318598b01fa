using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui.Menus.Samples;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// The framework's sample main menu: its play button loads "LoadingZazEdur" through the loading scene, its
/// camera animation plays on the main camera whenever the menu becomes active, and the back key quits.
/// The game uses its own main menu. Main thread only.
/// </summary>
public class MainMenu : Menu
{
    /// <summary>The level the play button loads.</summary>
    public const string PlayLevel = "LoadingZazEdur";

    [Authored]
    private AnimationClip? cameraAnimation;

    [Authored]
    private Button? buttonPlay = null;

    [Authored]
    private Button? buttonMoreGames = null;

    /// <summary>The clip played on the main camera's animation component when the menu becomes active.</summary>
    public AnimationClip? CameraAnimation
    {
        get => cameraAnimation.OrNull();
        set => cameraAnimation = value;
    }

    /// <summary>The world-space button that starts the game.</summary>
    public Button? ButtonPlay => buttonPlay.OrNull();

    /// <summary>The world-space button that does nothing in the sample.</summary>
    public Button? ButtonMoreGames => buttonMoreGames.OrNull();

    /// <summary>The base step, then the buttons' clicks.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (buttonPlay.IsAlive())
        {
            buttonPlay.OnClicked += static _ => UlvaneCore.Instance?.LoadLevel(PlayLevel);
        }

        if (buttonMoreGames.IsAlive())
        {
            buttonMoreGames.OnClicked += static _ => { };
        }
    }

    /// <summary>Plays the camera animation on the main camera, when both exist.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        var clip = CameraAnimation;
        var animation = Camera.Main?.GetComponent<Animation>();
        if (clip is not null && animation is not null)
        {
            animation.Clip = clip;
            animation.Play();
        }
    }

    /// <summary>The back action (the back key, handed over by the menu manager while this menu is on top): the base step, then a quit.</summary>
    protected override void OnBackPressed()
    {
        base.OnBackPressed();
        UlvaneCore.Quit();
    }
}
