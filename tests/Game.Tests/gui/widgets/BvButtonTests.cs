/*
 * Covers what BvButton adds to a plain button: a click sound played through the audio manager, and
 * a label that fades when the button's own interactable flag changes. Each test calls Boot first,
 * after writing any document it needs, then builds a button in code or instantiates the authored
 * one. Taps go through Driver and sounds are read back with OneShots. The fade tests sample the
 * label's tint alpha frame by frame, using Alphas to collect and Near to compare.
 */
using Platform.Mathematics;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Widgets;

public sealed class BvButtonTests : WidgetsTestBase
{
    /// <summary>
    /// The "text" field refers to the child by its "$id", so each copy must end up with its own
    /// label. The label takes no raycasts, which leaves presses to the button's image.
    /// </summary>
    private const string OkButtonDocument = """
        {
          "kind": "template",
          "objects": [{
            "layer": "UI",
            "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [300, 120], "AnchoredPosition": [600, 400] },
              { "type": "Platform.UI.Image" },
              { "type": "UlvaneEngine.Gui.Components.BvButton", "text": { "$ref": "label" } }
            ],
            "children": [{
              "name": "Label", "$id": "label", "layer": "UI",
              "components": [
                { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Platform.UI.Label", "Text": "OK", "RaycastTarget": false }
              ]
            }]
          }]
        }
        """;

    private static readonly Rect Place = new(100f, 100f, 300f, 120f);

    [Fact]
    public void ATapPlaysTheButtonClickOnceOnTheAudioManagersOwnSource()
    {
        Boot();
        var button = AddBvButton("Play", Place);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Driver.Tap(button);

        Assert.Equal(1, clicks);
        // The entry names both the clip and the object that played it, so a sound from a source on
        // the button would fail here.
        Assert.Equal([$"Click on {Audio.Name}"], OneShots());
        Assert.Equal(1f, button.Text!.Tint.A);
        Assert.Empty(Problems());
    }

    [Fact]
    public void EveryCopyOfAnAuthoredButtonClicksOnceWithItsOwnLabel()
    {
        WriteContent("Assets/Widgets/OkButton.json", OkButtonDocument);
        Boot();

        var first = InstantiateUi("Assets/Widgets/OkButton").GetComponent<BvButton>()!;
        var second = InstantiateUi("Assets/Widgets/OkButton").GetComponent<BvButton>()!;
        // The button is 300 wide and starts at x = 600, so at x = 1000 the second copy is clear of
        // the first and each can be tapped.
        second.RectTransform.AnchoredPosition = new Vector2(1000f, 400f);

        // Checks that the reference was redirected to the copy's own child and not left on the
        // template's.
        Assert.Same(first.SceneObject, first.Text!.SceneObject.Transform.Parent!.SceneObject);
        Driver.Tap(first);
        Driver.Tap(second);
        Driver.TapButton("OK");

        Assert.Equal(3, OneShots().Length);
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAClickClipAClickIsSilent(bool destroyed)
    {
        Boot();
        var button = AddBvButton("Play", Place);
        if (destroyed)
        {
            // Unlike the other case, the test does not clear the property here: the manager is
            // left with a clip that has been destroyed. The frame lets the destruction take effect
            // before the tap.
            Platform.Scenes.EngineObject.Destroy(Audio.ButtonClickClip!);
            Host.StepFrame();
        }
        else
        {
            Audio.ButtonClickClip = null;
        }

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Driver.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Empty(OneShots());
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheLabelFadesToTheDisabledAlphaAndBackOverTheFadeDurationOnUnscaledTime(float timeScale)
    {
        Boot();
        var button = AddBvButton("Play", Place);
        var colors = button.Colors;
        colors.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.2f);
        colors.FadeDuration = 0.5f;
        button.Colors = colors;
        var label = button.Text!;
        Time.TimeScale = timeScale;

        // Alphas records a value before its first frame, so the leading 1 in the expected list
        // shows that setting the flag does not move the alpha by itself.
        button.Interactable = false;
        var fadingOut = Alphas(label, 4);
        button.Interactable = true;
        var fadingIn = Alphas(label, 4);

        // 0.5 s is four frames of 0.125 s: the alpha moves a quarter of the way each frame.
        Near([1f, 0.8f, 0.6f, 0.4f, 0.2f], fadingOut);
        // The way back starts at the 0.2 reached before, not at a fresh value, and climbs by 0.8 /
        // 4 = 0.2 a frame.
        Near([0.2f, 0.4f, 0.6f, 0.8f, 1f], fadingIn);
        Assert.False(label.IsCrossFading);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), label.Tint);
    }

    [Fact]
    public void OnlyAChangeOfTheButtonsOwnFlagFadesTheLabel()
    {
        Boot();
        var button = AddBvButton("Play", Place);
        var label = button.Text!;

        // Pointer states and a canvas group above change the tint but not the flag.
        Driver.Tap(button);
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // Two frames of 0.125 s outlast the default 0.1 s fade, so a fade started by mistake would
        // be visible in the tint.
        Host.StepFrames(2);
        Assert.Equal(1f, label.Tint.A);

        // Setting the flag to what it is already is no change either.
        group.Interactable = true;
        button.Interactable = true;
        Host.StepFrames(2);
        Assert.Equal(1f, label.Tint.A);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AButtonMadeNonInteractableWhileHiddenFadesItsLabelWhenShown()
    {
        Boot();
        var button = AddBvButton("Play", Place);
        button.SceneObject.SetActive(false);

        // The flag changes while the object is inactive, so the label keeps its alpha; the change
        // must be remembered and faded once the object is active again.
        button.Interactable = false;
        Host.StepFrames(2);
        Assert.Equal(1f, button.Text!.Tint.A);

        button.SceneObject.SetActive(true);
        Host.StepFrames(2);

        // The default disabled colour's alpha, reached after the default 0.1 s fade.
        Assert.Equal(ColorBlock.Default.DisabledColor.A, button.Text.Tint.A);
    }

    [Fact]
    public void AButtonAuthoredNonInteractableKeepsItsLabelUntilTheFlagChanges()
    {
        // The replacement depends on the exact spelling and spacing of the "text" entry in
        // OkButtonDocument. If that entry is reformatted, nothing is replaced and the button
        // silently loads interactable.
        WriteContent("Assets/Widgets/OkButton.json", OkButtonDocument.Replace("\"text\": { \"$ref\": \"label\" }", "\"text\": { \"$ref\": \"label\" }, \"interactable\": false", StringComparison.Ordinal));
        Boot();
        var button = InstantiateUi("Assets/Widgets/OkButton").GetComponent<BvButton>()!;
        Host.StepFrames(2);
        Assert.Equal(1f, button.Text!.Tint.A);

        // The flag is false from the document, so it must go to true first for the second
        // assignment to count as a change.
        button.Interactable = true;
        button.Interactable = false;
        Host.StepFrames(2);

        Assert.Equal(ColorBlock.Default.DisabledColor.A, button.Text.Tint.A);
    }

    [Fact]
    public void AButtonWithoutALabelChangesItsFlagQuietly()
    {
        Boot();
        var button = AddBvButton("Play", Place, label: null);

        // Both directions of the flag are tried, since either could reach for the missing label;
        // the tap then shows that the click sound does not depend on one.
        button.Interactable = false;
        Host.StepFrames(2);
        button.Interactable = true;
        Driver.Tap(button);

        Assert.Null(button.Text);
        Assert.Single(OneShots());
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Returns frames + 1 values: the alpha before any step, then one after each frame.
    /// </summary>
    private List<float> Alphas(Label label, int frames)
    {
        var values = new List<float> { label.Tint.A };
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrame();
            values.Add(label.Tint.A);
        }

        return values;
    }

    private static void Near(float[] expected, IReadOnlyList<float> actual)
    {
        // The lengths are compared first, so a short list fails with its values shown instead of
        // an index error in the loop.
        Assert.True(expected.Length == actual.Count, $"Expected {expected.Length} values, got {string.Join("; ", actual)}.");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= 1e-4f, $"Value {i}: expected {expected[i]}, got {string.Join("; ", actual)}.");
        }
    }
}
