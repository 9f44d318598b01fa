/*
 * Checks how a segmented bar makes, shows, hides and places its slots. Setting Segments makes
 * missing slots and shows that many from the front; surplus slots stay as children with their
 * renderers disabled, to be used again later. ActiveSlots must agree with the enabled renderers,
 * whichever mix of Segments and SetSlotActive led there. Most tests build a bar in code with
 * AddBar, while one instantiates the template that the constructor writes before booting.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

/// <summary>Segmented bars laid out in a row one unit apart, with one-unit slot sprites.</summary>
public sealed class SegmentedBarTests : GuiTestBase
{
    public SegmentedBarTests()
    {
        // The two authored children, one with a renderer and one without, are there to be
        // replaced: neither may survive next to the three slots.
        WriteContent(
            "EngineAssets/Gui/Stars.json",
            """
            {
              "kind": "template",
              "objects": [{
                "layer": "UI",
                "position": [0, 0, 5],
                "components": [{
                  "type": "UlvaneEngine.Gui.Components.SegmentedBar",
                  "alignChildren": true, "childrenSpacing": [1.5, 0, 0], "segments": 3,
                  "sprite": { "$asset": "EngineAssets/Gui/Star" }
                }],
                "children": [{ "name": "Placeholder", "components": [{ "type": "Platform.Rendering.SpriteRenderer" }] }, { "name": "Old" }]
              }]
            }
            """);
        WriteContent("EngineAssets/Gui/Star.json", """{ "kind": "asset", "type": "Platform.Rendering.Sprite", "rect": [0, 0, 100, 100] }""");
        Boot();
    }

    /// <summary>
    /// Columns are the count before, the count set, the renderers' states and the slots made. Slots
    /// made is the larger of the two counts: 5 then 2 leaves five slots shown as 11000. A negative
    /// count acts as 0.
    /// </summary>
    public static TheoryData<int, int, string, int> Counts => new()
    {
        { 0, 3, "111", 3 },
        { 5, 2, "11000", 5 },
        { 2, 5, "11111", 5 },
        { 3, -3, "000", 3 },
        { 4, 4, "1111", 4 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void SlotsAreShownUpToTheCountAndHiddenBeyondItButNeverDestroyed(int from, int to, string shown, int made)
    {
        var bar = AddBar(from);
        // A copy, so the slots from before the change can be compared one by one with those after
        // it.
        var before = bar.Slots.ToArray();

        bar.Segments = to;

        Assert.Equal(Math.Max(0, to), bar.Segments);
        Assert.Equal(made, bar.Slots.Count);
        Assert.Equal(shown, string.Concat(bar.Slots.Select(s => s.Enabled ? '1' : '0')));
        Assert.Equal(shown.Count(c => c == '1'), bar.ActiveSlots);
        // A slot is hidden through its renderer; its object stays active.
        Assert.All(bar.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.Equal(before, bar.Slots.Take(before.Length));
        // A frame is stepped so that a pending destruction would show in the child count.
        Host.StepFrame();
        Assert.Equal(made, bar.Transform.ChildCount);
    }

    /// <summary>
    /// Setting Segments decides each slot's state afresh. In "=3 -0 =1" the slots go 111, 011, 100:
    /// slot 0 is shown again and the other two are hidden. Repeats such as "+1 +1" must not count a
    /// slot twice.
    /// </summary>
    public static TheoryData<string, string> CallOrders => new()
    {
        // "=n" sets Segments, "+i" and "-i" show and hide slot i; the count follows the renderers whatever the order.
        { "=1 +0 =0", "0" },
        { "=2 +1 +1 =1", "10" },
        { "=3 -0 =1", "100" },
        { "=3 -2 -2 =3", "111" },
        { "=2 -0 -1 +1 =2", "11" },
        { "=4 -1 =2 =4", "1111" },
    };

    [Theory]
    [MemberData(nameof(CallOrders))]
    public void ShowingOrHidingASlotTwiceKeepsTheCountOfShownSlots(string calls, string shown)
    {
        var bar = AddBar(0);

        foreach (var call in calls.Split(' '))
        {
            var number = int.Parse(call[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (call[0])
            {
                case '=':
                    bar.Segments = number;
                    break;
                case '+' or '-':
                    bar.SetSlotActive(number, call[0] == '+');
                    // Compared after each call, so a count that drifts and later recovers is
                    // caught too.
                    Assert.Equal(bar.Slots.Count(s => s.Enabled), bar.ActiveSlots);
                    break;
                default:
                    throw new ArgumentException("Unknown call \"" + call + "\".", nameof(calls));
            }
        }

        Assert.Equal(shown, string.Concat(bar.Slots.Select(s => s.Enabled ? '1' : '0')));
        Assert.Equal(shown.Count(c => c == '1'), bar.ActiveSlots);
    }

    [Fact]
    public void ASlotThatDoesNotExistIsRefusedByName()
    {
        var bar = AddBar(2);

        // Two slots have the indices 0 and 1, so 2 is the first one refused. The failed call
        // leaves the count alone.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => bar.SetSlotActive(2, true));

        Assert.Contains("\"Bar\" has 2 slots", error.Message, StringComparison.Ordinal);
        Assert.Equal(2, bar.ActiveSlots);
    }

    [Fact]
    public void SlotsAreNumberedChildrenOnTheUiLayerInARowThatKeepsHiddenOnesInPlace()
    {
        var sprite = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "Dot");
        var bar = AddBar(0);
        bar.Sprite = sprite;
        bar.Segments = 4;

        Assert.Equal(["0", "1", "2", "3"], bar.Slots.Select(s => s.SceneObject.Name));
        Assert.All(bar.Slots, s => Assert.Equal(Gui.GuiLayer, s.SceneObject.Layer));
        Assert.All(bar.Slots, s => Assert.Same(sprite, s.Sprite));
        Assert.Equal([0f, 2f, 4f, 6f], bar.Slots.Select(s => s.Transform.LocalPosition.X));

        // Hidden slots keep their place in the row and in the bounds.
        bar.Segments = 1;
        // Lays the row out again with three slots hidden. The width stays 7: 6 units between the
        // outer centres plus half a sprite at either end.
        bar.Refresh();
        Assert.Equal([0f, 2f, 4f, 6f], bar.Slots.Select(s => s.Transform.LocalPosition.X));
        Assert.Equal(7f, bar.Bounds.Size.X, 0.0001f);

        // A new sprite reaches hidden slots as well as the ones made later.
        var other = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "Ring");
        bar.Sprite = other;
        bar.Segments = 5;
        Assert.All(bar.Slots, s => Assert.Same(other, s.Sprite));
        Assert.Equal(8f, bar.Slots[4].Transform.LocalPosition.X);
    }

    [Fact]
    public void AnAuthoredBarReplacesItsAuthoredChildrenWithItsSlots()
    {
        // The names are checked before a frame is stepped, so the authored children must be gone
        // from the bar as soon as it is instantiated.
        var bar = EngineObject.Instantiate(Resources.Load<SegmentedBar>("EngineAssets/Gui/Stars")!, GuiRoot);

        Assert.Equal(["0", "1", "2"], Enumerable.Range(0, bar.Transform.ChildCount).Select(i => bar.Transform.GetChild(i).Name));
        Assert.Equal(3, bar.ActiveSlots);
        Assert.All(bar.Slots, s => Assert.NotNull(s.Sprite));
        Assert.Equal([0f, 1.5f, 3f], bar.Slots.Select(s => s.Transform.LocalPosition.X));

        Host.StepFrame();
        Assert.Equal(3, bar.Transform.ChildCount);
        Assert.Empty(Problems());
    }

    private static SegmentedBar AddBar(int segments)
    {
        var obj = new SceneObject("Bar", GuiRoot);
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        var bar = obj.AddComponent<SegmentedBar>();
        bar.AlignChildren = true;
        bar.Sprite = Sprite.Create(null, new Rect(0, 0, 100, 100));
        // Set last, so the slots are made with the alignment and the sprite already in place. A
        // count of 0 makes none.
        bar.Segments = segments;
        return bar;
    }
}
