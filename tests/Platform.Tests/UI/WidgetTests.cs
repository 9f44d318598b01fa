/*
 * Checks toggles, sliders and buttons through what a player or caller sees of them: their values
 * and the events they raise. Each test builds its widgets on a fresh UiFixture, since xUnit makes
 * a new instance for every test and row. Input goes through UiDriver as taps and drags in screen
 * pixels, or straight to Submit, and the frames run on the Host of the base class.
 */
using Platform.Mathematics;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class WidgetTests : HostTestBase
{
    private readonly UiFixture ui;
    private readonly UiDriver driver;

    public WidgetTests()
    {
        ui = new UiFixture();
        driver = new UiDriver(Host);
    }

    /// <summary>
    /// Each tap adds one step, and a last step names the toggles left on. In the first row, tapping
    /// B moves the group from A to B; tapping B again raises nothing, so that step only names B.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1 }, "A:off B:on | B | B")]
    [InlineData(true, new[] { 1, 1 }, "A:off B:on | B:off | none")]
    [InlineData(false, new[] { 2, 0 }, "A:off C:on | C:off A:on | A")]
    public void TogglesOfAGroupAreExclusiveAndTurnTheOthersOffBeforeReporting(bool allowSwitchOff, int[] taps, string expected)
    {
        var group = ui.Root.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new List<Toggle>();
        var events = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            // The count so far spaces the toggles 200 pixels apart with 50 between them, so a tap
            // meets just one; the image gives it something to hit.
            var toggle = ui.AddPanel(name, new Rect(100 + (200 * toggles.Count), 100, 150, 150)).SceneObject.AddComponent<Image>().SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => events.Add($"{toggle.Name}:{(on ? "on" : "off")}"));
            toggles.Add(toggle);
        }

        // A group that may not be all off turns its first toggle on before its first frame.
        Assert.False(toggles[0].IsOn);
        Host.StepFrame();
        Assert.Equal(!allowSwitchOff, toggles[0].IsOn);
        if (allowSwitchOff)
        {
            // Gives these rows the same start, with A on, as the group gives the others.
            toggles[0].IsOn = true;
        }

        var steps = new List<string>();
        foreach (var index in taps)
        {
            // Drops what was raised before this tap, including A's turning on during the setup.
            events.Clear();
            driver.Tap(toggles[index]);
            var on = string.Join(" ", toggles.Where(t => t.IsOn).Select(t => t.Name));
            steps.Add(events.Count > 0 ? string.Join(" ", events) : on.Length > 0 ? on : "none");
        }

        steps.Add(string.Join(" ", toggles.Where(t => t.IsOn).Select(t => t.Name)) is { Length: > 0 } final ? final : "none");
        Assert.Equal(expected, string.Join(" | ", steps));
    }

    [Fact]
    public void AGroupKeepsTheToggleAuthoredOnWhateverOrderTheyJoinIn()
    {
        var group = ui.Root.SceneObject.AddComponent<ToggleGroup>();
        // These toggles are never tapped, so they need no image and may overlap.
        var toggles = new[] { "A", "B", "C" }.Select(name => ui.AddPanel(name, new Rect(0, 0, 10, 10)).SceneObject.AddComponent<Toggle>()).ToArray();
        // B and C are both on before they have a group. Joining in the order A, B, C, B is the
        // first to come in on and stays so, while C gives way and A is not turned on by the first
        // frame.
        toggles[1].IsOn = true;
        toggles[2].IsOn = true;
        foreach (var toggle in toggles)
        {
            toggle.Group = group;
        }

        Host.StepFrame();
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void ASliderFollowsThePressAndTheDragAndSnapsToWholeNumbers()
    {
        var area = ui.AddPanel("Slider", new Rect(100, 100, 900, 50));
        var slider = area.SceneObject.AddComponent<Slider>();
        var fill = RectTransform.Create("Fill", area);
        fill.SizeDelta = Vector2.Zero;
        var handle = RectTransform.Create("Handle", area);
        handle.SizeDelta = new Vector2(20, 0);
        // Presses are to land on the area's image, not on the handle.
        handle.SceneObject.AddComponent<Image>().RaycastTarget = false;
        area.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 1;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        // Added once the range is set, so a change of value that the range itself brings is not
        // recorded.
        slider.OnValueChanged.AddListener(values.Add);

        // 52 % of the way: 1 + 9 x 0.52 = 5.68, which snaps to 6.
        driver.TapScreen(new Vector2(100 + (0.52f * 900), 125));
        Assert.Equal(6f, slider.Value);
        Assert.Equal(5f / 9f, slider.NormalizedValue, 5);
        Assert.Equal(5f / 9f, fill.AnchorMax.X, 5);
        Assert.Equal(5f / 9f, handle.AnchorMin.X, 5);

        // The press at 300 gives 1 + 9 x 200/900 = 3. The first of three moves reaches about 867,
        // which gives 8.67 and snaps to 9; the second is past the right edge and is held at 10;
        // the third changes nothing, so it reports nothing.
        driver.Drag(new Vector2(300, 125), new Vector2(2000, 125), moveFrames: 3);
        Assert.Equal(10f, slider.Value);
        Assert.Equal([6f, 3f, 9f, 10f], values);

        slider.Interactable = false;
        driver.TapScreen(new Vector2(150, 125));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void SubmittingAButtonClicksItOnlyWhileItCanBePressed()
    {
        var button = ui.AddButton("A", new Rect(0, 0, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Submit();
        button.Interactable = false;
        button.Submit();
        // Made interactable again so that only the inactive object can stop the last submit.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        button.Submit();
        Assert.Equal(1, clicks);
    }
}
