/*
 * Checks how a button reacts to touches: its look and scale, the order of its handlers, its sound
 * and the menu it opens. The constructor boots the fixture, and a test then sets up its button
 * through the base class, whose handlers log to the shared call list that Presses reads back.
 * Touches are queued on the host's input and take effect in the next stepped frame, so a step must
 * come between an input and its assertions. A frame is also stepped before the first press, so the
 * button has started by then.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Audio;
using Platform.Mathematics;

namespace Game.Tests.Gui.Components;

/// <summary>Buttons without rapid fire, pressed by touches through the GUI camera; they sit left of and below the centre, clear of the menus.</summary>
public sealed class ButtonTests : ButtonTestBase
{
    private static readonly Vector3 Spot = new(-6, -3, 5);
    /// <summary>
    /// In screen pixels, unlike Spot, which is local to the GUI root. At 108 pixels a unit the
    /// button covers about x 204 to 420 and y 108 to 324, so this point is well off it.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(1500, 900);

    public ButtonTests() => Boot();

    [Fact]
    public void APressShowsThePressedLookAndTheReleaseWhereverItHappensClicksOnceWithTheAudioManagersSound()
    {
        var button = AddButton("Ok", Spot, b =>
        {
            b.SpriteIdle = Idle;
            b.SpritePressed = Pressed;
        });
        Host.StepFrame();
        var point = ScreenPointOf(button);

        Host.Input.TouchDown(0, point);
        Host.StepFrame();
        Assert.True(button.IsDown);
        // A press scales all three axes by 0.9: 2 becomes 1.8 and the depth of 1 becomes 0.9.
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), button.Transform.LocalScale);
        Assert.Same(Pressed, button.SpriteRenderer!.Sprite);
        Assert.Equal(["Ok.down"], Presses());
        Assert.Equal(0, Played());

        // The finger leaves the button before it lifts, so the release has to reach the button
        // that was pressed, not whatever lies under the finger.
        Host.Input.TouchMove(0, Elsewhere);
        Host.StepFrame();
        Host.Input.TouchUp(0, Elsewhere);
        Host.StepFrame();
        Assert.False(button.IsDown);
        Assert.Equal(ButtonScale, button.Transform.LocalScale);
        Assert.Same(Idle, button.SpriteRenderer.Sprite);
        // The click handler runs before the release handler; code that listens to both can rely on
        // this order.
        Assert.Equal(["Ok.down", "Ok.clicked", "Ok.up"], Presses());
        Assert.Equal(1, Played());

        // A release without a new press on it clicks nothing.
        Driver.TapScreen(Elsewhere);
        Assert.Equal(["Ok.down", "Ok.clicked", "Ok.up"], Presses());
        Assert.Equal(1, Played());
        Assert.Empty(Problems());
    }

    /// <summary>
    /// An idle sprite replaces the renderer's own as soon as the button has started. Without a
    /// pressed sprite the resting look stays while held, and without an idle one the release brings
    /// back "Plain".
    /// </summary>
    [Theory]
    [InlineData(false, false, "Plain", "Plain")]
    [InlineData(true, false, "Idle", "Idle")]
    [InlineData(false, true, "Pressed", "Plain")]
    [InlineData(true, true, "Pressed", "Idle")]
    public void TheLookWhileHeldAndAtRestComesFromTheSpritesThatAreSet(bool hasIdle, bool hasPressed, string held, string resting)
    {
        var button = AddButton("Look", Spot, b =>
        {
            b.SpriteIdle = hasIdle ? Idle : null;
            b.SpritePressed = hasPressed ? Pressed : null;
        });
        Host.StepFrame();
        var renderer = button.SpriteRenderer!;
        Assert.Equal(resting, renderer.Sprite!.Name);

        // Twice: the second press must find the same resting look to come back to.
        for (var i = 0; i < 2; i++)
        {
            Host.Input.TouchDown(0, ScreenPointOf(button));
            Host.StepFrame();
            Assert.Equal(held, renderer.Sprite!.Name);
            Host.Input.TouchUp(0);
            Host.StepFrame();
            Assert.Equal(resting, renderer.Sprite!.Name);
        }
    }

    [Fact]
    public void ItsOwnClipPlaysInsteadOfTheAudioManagersAndWithoutSizeAnimationItKeepsItsScale()
    {
        var button = AddButton("Own", Spot, b =>
        {
            b.ClickSound = AudioClip.Create("Ding", 0.2f);
            b.AnimateSize = false;
        });
        Host.StepFrame();

        Host.Input.TouchDown(0, ScreenPointOf(button));
        Host.StepFrame();
        Assert.Equal(ButtonScale, button.Transform.LocalScale);
        Host.Input.TouchUp(0);
        Host.StepFrame();

        Assert.Equal(["Own.down", "Own.clicked", "Own.up"], Presses());
        Assert.Equal(1, Played("Ding"));
        // The default clip must stay silent too, or both sounds would play on one click.
        Assert.Equal(0, Played());
    }

    [Fact]
    public void AClickOpensItsMenuThroughTheMenuManagerFromATemplateOrALiveMenu()
    {
        var template = AddWorldTemplate<MenuA>();
        var fromTemplate = AddButton("OpenA", Spot, b => b.MenuEnable = template);
        Host.StepFrame();

        Driver.TapScreen(ScreenPointOf(fromTemplate));
        var opened = Assert.IsType<MenuA>(Menus.ActiveMenu);
        // The registered template is not opened itself; the manager shows a live copy of it.
        Assert.False(opened.SceneObject.IsTemplate);
        Assert.Equal(["OpenA.down", "OpenA.clicked", "OpenA.up"], Presses());

        // Already on top: a second click pushes nothing.
        Driver.TapScreen(ScreenPointOf(fromTemplate));
        Assert.Equal(["MenuA"], Stack());

        AddWorldTemplate<MenuB>();
        // This menu is already live, so the button must open this very instance and make no
        // further copy, which the identity check below proves.
        var live = Copy<MenuB>();
        var fromLive = AddButton("OpenB", new Vector3(6, -3, 5), b => b.MenuEnable = live);
        Host.StepFrame();
        Driver.TapScreen(ScreenPointOf(fromLive));
        Assert.Same(live, Menus.ActiveMenu);
        Assert.Equal(["MenuA", "MenuB"], Stack());
        // Three taps gave two activations, because the second tap on the first button found its
        // menu on top.
        Assert.Equal(["activated:MenuA", "activated:MenuB"], Lines("activated:"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void ASwitchedOffButtonShowsItsPressButCallsNoHandler()
    {
        var button = AddButton("Off", Spot, b => b.SpritePressed = Pressed);
        Host.StepFrame();
        // Switched off after its first frame, so it has started normally. The look still follows
        // the touch, while the handlers that AddButton attached stay uncalled.
        button.Enabled = false;

        Host.Input.TouchDown(0, ScreenPointOf(button));
        Host.StepFrame();
        Assert.True(button.IsDown);
        Assert.Same(Pressed, button.SpriteRenderer!.Sprite);
        Host.Input.TouchUp(0);
        Host.StepFrame();

        Assert.False(button.IsDown);
        Assert.Same(Plain, button.SpriteRenderer.Sprite);
        Assert.Empty(Presses());
    }
}
