/*
 * Tests TutorialManager.PointToButton on sprite buttons that live in the world and not on the
 * canvas. Most tests add a button, open the message box with ShowAndSettle, make the pointer and
 * step a frame, because the line and the overlay are placed by the pointer's update and not at
 * creation. Positions are compared in screen pixels, since the sprite is seen through the GUI
 * camera and the overlay and line through the canvas camera. The box has to be open first, as its
 * content root is where the line starts.
 */
using Game.Tests.Gui.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Tutorials;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// Pointers at the framework's world-space sprite buttons, filmed by the GUI camera while the overlays lie on the
/// UI root's canvas: the overlay and the line sit where the player sees the sprite, and pressing the overlay clicks it.
/// </summary>
public sealed class LegacyTutorialPointerTests : TutorialUiTestBase
{
    // In front of the GUI camera, right of and below the screen's middle, clear of the box at the top.
    private static readonly Vector3 Spot = new(4f, -2f, 5f);

    // A 1 x 1 unit sprite at twice its size: 216 pixels of a 1080-pixel-high screen.
    private static readonly Vector3 ButtonScale = new(2f, 2f, 1f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOverlayCoversTheSpriteOnScreenAndPressingItClicksTheButtonOrRunsTheCallback(bool withCallback)
    {
        var button = AddWorldButton("Garage", Spot);
        ShowAndSettle();
        // With the box open, a tap on the sprite itself reaches nothing. The click seen later can
        // therefore only have come through the overlay.
        Driver.TapScreen(ScreenPointOf(button));
        Assert.Empty(Log.Where("Garage."));

        var pointer = TutorialManager.PointToButton(button, true, withCallback ? () => Log.Add("callback") : null);
        Host.StepFrame();

        Assert.NotNull(pointer);
        Assert.Same(button, pointer.Button);
        Assert.Same(Box.ContentRoot, pointer.Origin);
        // The overlay must be the last sibling, which puts it above the box's blocking panel and
        // lets it receive the tap.
        Assert.Equal(TutorialManager.OverlayButtonName, OverlayChildren()[^1]);
        AssertCoversSprite(button, pointer.Overlay!);

        Driver.Tap(pointer.OverlayButton!);

        // Exactly one entry is expected: a given callback runs instead of the button's click, not
        // in addition to it.
        Assert.Equal(withCallback ? ["callback"] : ["Garage.clicked"], Log.Calls.Where(c => c is "callback" or "Garage.clicked"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void TheLineShowsFromTheNextUpdateAndRunsFromTheBoxToWhereTheSpriteIsSeen()
    {
        var button = AddWorldButton("Garage", Spot);
        var box = ShowAndSettle();

        var pointer = TutorialManager.PointToButton(button, false, null)!;

        var line = pointer.LineRenderer!;
        // Until the first update the line has no end points worth drawing, so it starts disabled.
        Assert.False(line.Enabled);
        Assert.Same(Overlays, line.Transform.Parent);
        Assert.True(line.UseWorldSpace);
        Assert.Equal(2, line.PositionCount);
        Host.StepFrame();

        Assert.True(line.Enabled);
        var start = line.GetPosition(0);
        var end = line.GetPosition(1);
        var origin = box.ContentRoot!.Position;
        Assert.Equal(origin.X, start.X, 4);
        Assert.Equal(origin.Y, start.Y, 4);
        Assert.Equal(start.Z, end.Z);
        var uiCamera = Overlays.Canvas!.EventCamera;
        // The line's end lies 0.1 behind the canvas point in Z, so that offset is taken off before
        // projecting it to the screen.
        var seen = RectTransformUtility.WorldToScreenPoint(uiCamera, end - new Vector3(0f, 0f, 0.1f));
        var sprite = Gui.GuiCamera!.WorldToScreenPoint(button.SpriteRenderer!.Bounds.Center);
        // A squared distance below 0.25 means less than half a pixel apart.
        Assert.True((seen - new Vector2(sprite.X, sprite.Y)).SqrMagnitude < 0.25f, $"The line ends at {seen} on screen, the sprite's middle is at {sprite}.");
        Assert.True(Overlays.InverseTransformPoint(end).Z > Overlays.InverseTransformPoint(end - new Vector3(0f, 0f, 0.1f)).Z, "The line does not lie behind the canvas point.");
    }

    [Fact]
    public void AHiddenLineStaysHiddenWhileThePointerMayNotShowIt()
    {
        var button = AddWorldButton("Garage", Spot);
        ShowAndSettle();
        var pointer = TutorialManager.PointToButton(button, false, null)!;
        // Set before the first update, which would otherwise enable the line.
        pointer.ShowLine = false;

        Host.StepFrames(5);

        Assert.False(pointer.LineRenderer!.Enabled);
    }

    [Fact]
    public void WithoutASpriteRendererTheOverlayIsNeverLaidAndEachUpdateWarns()
    {
        // Built by hand because AddWorldButton always adds a SpriteRenderer.
        var obj = new SceneObject("Bare", GuiRoot);
        obj.Transform.LocalPosition = Spot;
        PickBoxes.Add(obj, Vector3.One);
        var button = obj.AddComponent<WorldButton>();
        ShowAndSettle();
        var pointer = TutorialManager.PointToButton(button, true, null)!;
        // Counted after the pointer is made, so the three warnings expected below come from the
        // three updates alone.
        var warnings = Warnings();

        Host.StepFrames(3);

        Assert.Equal(warnings + 3, Warnings());
        // With no sprite bounds to cover, the overlay keeps its zero width, while the line still
        // runs to the object's own position.
        Assert.Equal(0f, pointer.Overlay!.Rect.Width);
        var seen = RectTransformUtility.WorldToScreenPoint(Overlays.Canvas!.EventCamera, pointer.LineRenderer!.GetPosition(1) - new Vector3(0f, 0f, 0.1f));
        Assert.True((seen - ScreenPointOf(button)).SqrMagnitude < 0.25f, "The line does not follow the target's position.");
    }

    /// <summary>
    /// The limit is 0.1 units: a move of 0.05 leaves the overlay where it was, a move of 0.2 lays
    /// it again.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void TheOverlayIsLaidOverTheSpriteAgainOnlyWhenTheButtonMovedATenthOfAUnitOrMore(float move, bool isReplaced)
    {
        var button = AddWorldButton("Garage", Spot);
        ShowAndSettle();
        var overlay = TutorialManager.PointToButton(button, true, null)!.Overlay!;
        // This first update lays the overlay; its position is taken afterwards so that only the
        // move can change it.
        Host.StepFrame();
        var placed = overlay.Position;

        button.Transform.Position += new Vector3(move, 0f, 0f);
        Host.StepFrame();

        Assert.Equal(isReplaced, (overlay.Position - placed).SqrMagnitude > 1e-8f);
        if (isReplaced)
        {
            AssertCoversSprite(button, overlay);
        }
    }

    [Fact]
    public void RemovingThePointerStopsThePulseAtTheButtonsOwnScaleAndRemovesTheOverlayAndTheLine()
    {
        var button = AddWorldButton("Garage", Spot);
        ShowAndSettle();
        var pointer = TutorialManager.PointToButton(button, true, null)!;
        // Gives the pulse time to grow the button above its scale of 2. Without this check the
        // test would also pass for a button that never pulsed.
        Host.StepFrames(20);
        Assert.True(button.Transform.LocalScale.X > ButtonScale.X, "The button does not pulse.");

        TutorialsManager.DestroyPointers();
        // A pulse still running would change the scale during these frames, so the exact
        // comparison below shows that it stopped and restored the size.
        Host.StepFrames(20);

        Assert.Equal(ButtonScale, button.Transform.LocalScale);
        Assert.False(pointer.Overlay.IsAlive());
        Assert.False(pointer.LineRenderer.IsAlive());
        Assert.Empty(TutorialsManager.Pointers);
    }

    /// <summary>
    /// Matches the whole message text, so other warnings in the log do not disturb the count.
    /// </summary>
    private int Warnings() => Host.Log.Messages().Count(m => m == LegacyTutorialPointer.NoSpriteRendererWarning);

    /// <summary>
    /// Builds a template and puts a copy of it under the GUI root. Clicks are logged under the
    /// copy's name, so it is set back to the plain name that the tests look for.
    /// </summary>
    private WorldButton AddWorldButton(string name, Vector3 localPosition)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Transform.LocalPosition = localPosition;
        template.Transform.LocalScale = ButtonScale;
        template.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, 100, 100), name: name);
        PickBoxes.Add(template, Vector3.One);
        template.AddComponent<WorldButton>();
        var copy = EngineObject.Instantiate(template.GetComponent<WorldButton>()!, GuiRoot);
        copy.SceneObject.Name = name;
        copy.OnClicked += c => Log.Add(c.Name + ".clicked");
        // One frame passes before the button is handed out, so tests do not point at an object
        // made in the same frame.
        Host.StepFrame();
        return copy;
    }

    // The sprite pulses after the overlay was laid: it is then up to 1.1 times the size it had.
    private static void AssertCoversSprite(WorldButton button, RectTransform overlay)
    {
        // Compares screen rectangles: the middles must lie within half a pixel, while the size may
        // differ by the pulse's factor of 1.1 either way plus half a pixel. For a sprite 216
        // pixels wide, an overlay from about 196 to 238 pixels passes.
        var camera = Gui.GuiCamera!;
        var bounds = button.SpriteRenderer!.Bounds;
        var min = camera.WorldToScreenPoint(bounds.Min);
        var max = camera.WorldToScreenPoint(bounds.Max);
        var want = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var got = overlay.GetScreenRect();
        Assert.True(
            (want.Center - got.Center).SqrMagnitude < 0.25f && got.Width >= want.Width / 1.1f - 0.5f && got.Width <= want.Width * 1.1f + 0.5f
                && got.Height >= want.Height / 1.1f - 0.5f && got.Height <= want.Height * 1.1f + 0.5f,
            $"The overlay covers {got} on screen, the sprite {want}.");
    }
}
