using Game.Tests.Gui.Menus.Fixtures;
using Platform.Mathematics;
using Platform.Timing;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Components;

/// <summary>Rapid-fire buttons held by touches at 60 frames a second; click frames are counted from the frame of the press.</summary>
public sealed class ButtonRapidFireTests : ButtonTestBase
{
    private static readonly Vector3 Spot = new(-6, -3, 5);

    public ButtonRapidFireTests() => Boot();

    public static TheoryData<float, int, int[]> Holds => new()
    {
        // One second: the hold passes 0.5 s in its 30th frame (the float sum runs just above 0.5), and then
        // 0.25 s is passed in every 16th frame, the remainder of the frame that crossed it being dropped.
        { 1f, 60, [0, 29, 45] },

        // Scaled time: twice as fast in frames at time scale 2, and no repeat at all while paused.
        { 2f, 30, [0, 15, 23] },
        { 0f, 60, [0] },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void AHeldButtonClicksOnThePressAfterTheDelayAndAfterEachIntervalButNotOnTheRelease(float timeScale, int holdFrames, int[] clicks)
    {
        var button = AddButton("Fire", Spot, b => b.RapidFireWhenHeld = true);
        Host.StepFrame();
        Time.TimeScale = timeScale;
        var point = ScreenPointOf(button);

        // The second hold starts counting from nothing again.
        for (var hold = 0; hold < 2; hold++)
        {
            ClickFrames.Clear();
            var sounds = Played();
            var pressFrame = Host.Input.NextFrame;
            Host.Input.TouchDown(0, point);
            Host.StepFrames(holdFrames);
            Host.Input.TouchUp(0);
            Host.StepFrame();

            Assert.Equal(clicks, ClickFrames.Select(f => (int)(f - pressFrame)));

            // The release plays the sound once more.
            Assert.Equal(clicks.Length + 1, Played() - sounds);
            Assert.False(button.IsDown);
            Assert.False(button.IsRapidFireActive);
            Assert.Equal(0f, button.CurrentHeldDownTime);
            Host.StepFrame();
        }

        Assert.Equal(2, Calls.Where("Fire.up").Length);
    }

    [Fact]
    public void TheReleaseStillOpensTheMenuThatTheHoldOpened()
    {
        var template = AddWorldTemplate<MenuA>();
        var button = AddButton("Fire", Spot, b =>
        {
            b.RapidFireWhenHeld = true;
            b.MenuEnable = template;
        });
        Host.StepFrame();

        Host.Input.TouchDown(0, ScreenPointOf(button));
        Host.StepFrame();
        Assert.IsType<MenuA>(Menus.ActiveMenu);

        // The repeats of frames 29 and 45 find it on top already.
        Host.StepFrames(49);
        Assert.Equal(["activated:MenuA"], Lines("activated:"));
        Driver.FingerId = 1;
        Do(() => Menus.DeactivateMenu());
        Assert.Null(Menus.ActiveMenu);

        Host.Input.TouchUp(0);
        Host.StepFrame();
        Assert.IsType<MenuA>(Menus.ActiveMenu);
        Assert.Equal(["activated:MenuA", "activated:MenuA"], Lines("activated:"));
        Assert.Equal(["Fire.down", "Fire.clicked", "Fire.clicked", "Fire.clicked", "Fire.up"], Presses());
    }

    [Fact]
    public void HeldButtonsLetGoWhenTheInputSwitchGoesOffSoNoneKeepsRepeating()
    {
        var fire = AddButton("Fire", Spot, b => b.RapidFireWhenHeld = true);
        var plain = AddButton("Plain", new Vector3(6, -3, 5), b => b.SpritePressed = Pressed);
        Host.StepFrame();
        Host.Input.TouchDown(0, ScreenPointOf(fire));
        Host.Input.TouchDown(1, ScreenPointOf(plain));
        Host.StepFrames(40);
        Assert.Equal(2, ClickFrames.Count);

        GuiManager.EnableInput = false;
        Host.StepFrame();
        Assert.False(fire.IsDown);
        Assert.False(plain.IsDown);
        Assert.Equal(ButtonScale, fire.Transform.LocalScale);
        Assert.Equal(ButtonScale, plain.Transform.LocalScale);
        Assert.Same(Plain, plain.SpriteRenderer!.Sprite);

        // The fingers lift while nobody listens; no release ever reaches the buttons.
        Host.Input.TouchUp(0);
        Host.Input.TouchUp(1);
        Host.StepFrames(30);
        GuiManager.EnableInput = true;
        Host.StepFrames(60);

        Assert.Equal(["Fire.down", "Fire.clicked", "Plain.down", "Fire.clicked"], Presses());
        Assert.Equal(2, Played());
    }
}
