using Game.Tests.Gui.Menus.Fixtures;
using Platform.Audio;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Gui.Menus.Samples;

namespace Game.Tests.Gui.Menus;

public sealed class SampleMenuTests : MenuTestBase
{
    public SampleMenuTests()
    {
        WriteContent("EngineAssets/Managers/AudioManager.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Audio.AudioManager" }] }] }""");
        Boot();
    }

    [Fact]
    public void ThePauseMenuPausesAndMutesWhileItIsOnTheStack()
    {
        Menus.PauseMenu = AddTemplate<PauseMenu>();
        Host.StepFrame();

        Do(() => Menus.DeactivateMenu());
        Assert.IsType<PauseMenu>(Menus.ActiveMenu);
        Assert.True(UlvaneCore.IsPaused);
        Assert.Equal(0f, AudioListener.Volume);

        // Menus run on unscaled time: the back key still closes it while the game stands still.
        Driver.PressBack();
        Assert.Null(Menus.ActiveMenu);
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void ThePauseMenuGoingWithItsSceneWhileOnTheStackLeavesTheGameRunningInTheNext()
    {
        Menus.PauseMenu = AddTemplate<PauseMenu>();
        Host.StepFrame();
        Assert.IsType<PauseMenu>(Menus.ActivatePauseMenu());
        Assert.True(UlvaneCore.IsPaused);

        // The level goes while the menu is open: no menu of the next scene could lift the pause.
        Load(Other);
        Host.StepFrame();

        Assert.Null(Manager<MenuManager>.Instance?.ActiveMenu);
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void TheMainMenuPlaysItsCameraAnimationWhenActivatedAndQuitsOnTheBackKeyOnlyFromTheTop()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        var animation = camera.AddComponent<Animation>();
        var clip = new AnimationClip("Orbit", 10f);
        AddTemplate<MainMenu>(m => m.CameraAnimation = clip);
        AddTemplate<MenuA>(m => m.HidePreviousMenu = false);
        Host.StepFrame();

        Open<MainMenu>();
        Assert.Same(clip, animation.Clip);
        Assert.True(animation.IsPlaying);

        // A menu over it that leaves it on screen takes the press: it closes, and nothing quits.
        Open<MenuA>();
        Driver.PressBack();
        Assert.IsType<MainMenu>(Menus.ActiveMenu);
        Assert.False(Host.IsQuitRequested);

        // The key going down is not yet a press; its release quits.
        Host.Input.PressKey(Platform.Input.Key.Escape);
        Host.StepFrames(2);
        Assert.False(Host.IsQuitRequested);
        Host.Input.ReleaseKey(Platform.Input.Key.Escape);
        Host.StepFrame();
        Assert.True(Host.IsQuitRequested);
    }
}
