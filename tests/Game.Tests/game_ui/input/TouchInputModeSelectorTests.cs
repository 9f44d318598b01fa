/*
 * Checks that the scheme selector and the profile's touch scheme stay in step in both directions.
 * A tap on an option's button writes its scheme to the profile, and the profile's change switches
 * the options' "enabled" images, so a scheme set directly on the profile shows as well.
 * AddSelector builds a selector by hand, with a null option or a missing button on request, while
 * one test loads the shipped template instead. A frame is stepped after building, before images or
 * warnings are read; a later profile change shows without another step.
 */
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Components.TouchInputModeSelector;
using Quarvel.Input.Touch;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// A selector with one option per scheme (a button of 200 x 100 pixels and its "enabled" image) on the
/// UI root's menu rectangle, tapped by a finger through the GUI manager's event system.
/// </summary>
public sealed class TouchInputModeSelectorTests : PlayerInputTestBase
{
    private readonly UiDriver driver;

    public TouchInputModeSelectorTests() => driver = new UiDriver(Host);

    [Fact]
    public void TheOptionsShowTheProfilesSchemeFromTheFirstFrame()
    {
        // Set before the selector exists, so no change event can tell it: the options have to take
        // the scheme from the profile when they start.
        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;
        var (_, arrows, tilt) = AddSelector();
        Host.StepFrame();

        Assert.Equal((false, true), (IsShown(arrows), IsShown(tilt)));
    }

    [Fact]
    public void ATappedOptionBecomesTheSchemeAtOnceIsSavedAndSurvivesARestart()
    {
        var (player, _) = SpawnPlayer(TouchInputMode.ArrowPedals);
        var (_, arrows, tilt) = AddSelector();
        Host.StepFrame();
        Assert.Equal((true, false), (IsShown(arrows), IsShown(tilt)));
        var heard = new List<TouchInputMode>();
        // Subscribed after the setup, so the list holds only what the tap raises; its single entry
        // proves that the change is raised once, not merely that the value ends up right.
        Profile.OnTouchInputModeChanged += heard.Add;

        driver.Tap(tilt.Button!);

        Assert.Equal([TouchInputMode.AccelerometerSliders], heard);
        Assert.Equal(TouchInputMode.AccelerometerSliders, Profile.TouchInputMode);
        Assert.Equal((false, true), (IsShown(arrows), IsShown(tilt)));
        Assert.Equal("AccelerometerSliders", Prefs.GetString("PROFILE_TOUCHINPUTMODE"));

        // The next frame's touch step reads the tilt layout's pedal.
        Hold("PedalAccelGyro");
        Steps(1);
        Assert.Equal(1f, player.MotorInput);
        Assert.Empty(InputProblems());

        // The profile's save flushed the store: a new run starts in the chosen scheme.
        Restart();
        Assert.Equal(TouchInputMode.AccelerometerSliders, Profile.TouchInputMode);
    }

    [Fact]
    public void TheOptionsFollowASchemeSetElsewhereUntilTheSelectorIsDestroyed()
    {
        var (selector, arrows, tilt) = AddSelector();
        Host.StepFrame();

        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;
        // No frame is stepped in between: the change reaches the images within the assignment
        // itself.
        Assert.Equal((false, true), (IsShown(arrows), IsShown(tilt)));

        // Options kept elsewhere outlive the selector: they no longer follow the profile.
        arrows.Transform.SetParent(selector.Transform.Parent);
        tilt.Transform.SetParent(selector.Transform.Parent);
        EngineObject.Destroy(selector.SceneObject);
        // Lets the destruction finish before the scheme changes. Afterwards the tilt image stays
        // on although the profile says arrows, which shows that the options have stopped
        // listening.
        Host.StepFrame();
        Profile.TouchInputMode = TouchInputMode.ArrowPedals;

        Assert.Equal((false, true), (IsShown(arrows), IsShown(tilt)));
        Assert.Empty(InputProblems());
    }

    [Fact]
    public void AMissingOptionOrButtonIsReportedAndTheRestStillWork()
    {
        // The null sits between the two options, at index 1, so tilt at index 2 shows that the
        // walk through the list goes on past it.
        var (selector, arrows, tilt) = AddSelector(withNullOption: true, tiltWithButton: false);
        Host.StepFrame();

        Assert.Equal(
            [
                "Touch input mode selector \"Selector\" has no option at 1 of its list: it is skipped.",
                "Touch input mode option \"Tilt\" has no button: AccelerometerSliders can't be picked with it.",
            ],
            Array.ConvertAll(Current.Log.AtLeast(Platform.Hosting.LogLevel.Warning), e => e.Message).Where(m => m.StartsWith("Touch input mode", StringComparison.Ordinal)));
        Assert.Equal(3, selector.Options.Count);

        // Moves the scheme off arrows first, so that the tap on arrows makes a real change. The
        // tilt option lacks only its button, and its image still follows the profile.
        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;
        driver.Tap(arrows.Button!);
        Assert.Equal(TouchInputMode.ArrowPedals, Profile.TouchInputMode);
        Assert.Equal((true, false), (IsShown(arrows), IsShown(tilt)));
    }

    [Fact]
    public void TheShippedSelectorSwitchesTheScheme()
    {
        var template = Platform.Content.Resources.Load<TouchInputModeSelector>("Assets/UI/TouchInputModeSelector") ?? throw new InvalidOperationException("No selector template.");
        var selector = EngineObject.Instantiate(template, Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        Host.StepFrame();
        var arrows = selector.Options[0]!;
        var tilt = selector.Options[1]!;
        Assert.Equal((TouchInputMode.ArrowPedals, TouchInputMode.AccelerometerSliders), (arrows.InputMode, tilt.InputMode));
        Assert.Equal((true, false), (IsShown(arrows), IsShown(tilt)));

        driver.Tap(tilt.Button!);
        Assert.Equal(TouchInputMode.AccelerometerSliders, Profile.TouchInputMode);
        Assert.Equal((false, true), (IsShown(arrows), IsShown(tilt)));

        driver.Tap(arrows.Button!);
        Assert.Equal(TouchInputMode.ArrowPedals, Profile.TouchInputMode);
        Assert.Equal("ArrowPedals", Prefs.GetString("PROFILE_TOUCHINPUTMODE"));
        Assert.Empty(InputProblems());
    }

    /// <summary>
    /// Reads the image object's own active flag, so a hidden parent would not make an option count
    /// as not shown.
    /// </summary>
    private static bool IsShown(TouchInputModeOption option) => option.EnabledImage!.SceneObject.ActiveSelf;

    private static (TouchInputModeSelector Selector, TouchInputModeOption Arrows, TouchInputModeOption Tilt) AddSelector(bool withNullOption = false, bool tiltWithButton = true)
    {
        var parent = Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!;
        var root = RectTransform.Create("Selector", parent);
        // Stretched over the whole menu rectangle with no margin, so the options' positions count
        // from that rectangle's bottom-left corner.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        // Kept inactive while it is built, so that its components start only once the options,
        // buttons and images are in place; activated earlier, they could meet an empty list.
        root.SceneObject.SetActive(false);
        var selector = root.SceneObject.AddComponent<TouchInputModeSelector>();
        var arrows = AddOption(root, "Arrows", TouchInputMode.ArrowPedals, new Vector2(700f, 800f), withButton: true);
        var tilt = AddOption(root, "Tilt", TouchInputMode.AccelerometerSliders, new Vector2(1000f, 800f), tiltWithButton);
        selector.Options.Add(arrows);
        if (withNullOption)
        {
            selector.Options.Add(null);
        }

        selector.Options.Add(tilt);
        root.SceneObject.SetActive(true);
        return (selector, arrows, tilt);
    }

    private static TouchInputModeOption AddOption(RectTransform parent, string name, TouchInputMode mode, Vector2 pixels, bool withButton)
    {
        var rect = RectTransform.Create(name, parent);
        // With anchors and pivot at the bottom left, the position is the option's lower left
        // corner: Arrows spans x 700 to 900 and Tilt 1000 to 1200, so a tap can't land on both.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = pixels;
        var option = rect.SceneObject.AddComponent<TouchInputModeOption>();
        option.InputMode = mode;
        if (withButton)
        {
            rect.SceneObject.AddComponent<Image>();
            option.Button = rect.SceneObject.AddComponent<BvButton>();
        }

        var enabled = RectTransform.Create("Enabled", rect);
        enabled.SizeDelta = new Vector2(40f, 40f);

        // Under the button's own image: the tick never takes the tap.
        var tick = enabled.SceneObject.AddComponent<Image>();
        tick.RaycastTarget = false;
        option.EnabledImage = tick;
        return option;
    }
}
