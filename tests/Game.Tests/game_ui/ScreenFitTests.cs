/*
 * Runs ScreenFit's checks over small hand-built screens and compares what they report with what
 * each screen is known to hold. Four tables, one for each check, map a sentence to a Row: a
 * builder, the space it is built in and the expected names. A theory receives only the sentence,
 * looks up its Row and hands it to AssertFound, which boots the GUI, makes a root named "Screen",
 * runs the builder, then the check. Named cuts each report line down to object paths, so the
 * wording of ScreenFit's messages and the patterns at the end of the class must change together.
 * The placing helpers fix font, sizes and object names, and the coordinates in the tables are
 * worked out from those.
 */
using System.Text.RegularExpressions;
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;
using UlvaneEngine.Gui.Components;
using Button = Platform.UI.Button;
using Screen = Platform.Hosting.Screen;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Game.Tests.GameUi;

/// <summary>
/// The screen-fit checks that every walked menu is held to, on made-up screens: a row for each thing they
/// decide, with what must be found and what must not. A screen-space row is laid out under the UI root's menus
/// on a 1920 x 1080 screen, where the canvas has a unit per pixel, each element placed by its lower-left corner
/// from its parent's; a label's font is 20, so a character is 10 wide and a line 20 high. A world-space row
/// stands 5 units before the GUI camera, 108 pixels a unit, the screen's centre at (0, 0); a text's line is 0.5
/// high and its character 0.25 wide. Found is named "text over control", "text over text", the text or the
/// control, each by its path under the screen's root.
/// </summary>
public sealed partial class ScreenFitTests : GuiTestBase
{
    // Five characters: 50 wide in a label, 1.25 units in a world text.
    private const string Hello = "Hello";

    // Mostly the button "Play" at x 100..300, y 100..200 and the text "Note" over it at x 250..300, y 170..190.
    private static readonly Dictionary<string, Row> OverControls = new()
    {
        ["a text across a button"] = Ui(r => { Play(r); Note(r); }, "Note over Play"),
        ["a text a pixel into a button"] = Ui(r => { Play(r); Text(r, "Note", Hello, 299, 150); }, "Note over Play"),
        ["a text touching a button's edge"] = Ui(r => { Play(r); Text(r, "Note", Hello, 300, 150); }),
        ["a text whose rectangle reaches over a button but whose words stop short of it"] = Ui(r => { Play(r); Text(r, "Note", "Hi", 0, 150, 300); }),
        ["a right-aligned text whose words reach over a button"] = Ui(r => { Play(r); Text(r, "Note", "Hi", 0, 150, 300, alignment: TextAnchor.UpperRight); }, "Note over Play"),
        ["a text whose rectangle reaches down over a button but whose words stop above it"] = Ui(r => { Play(r); Text(r, "Note", "Hi", 150, 150, 100, 150); }),
        ["a bottom-aligned text whose words reach down over a button"] = Ui(r => { Play(r); Text(r, "Note", "Hi", 150, 150, 100, 150, TextAnchor.LowerLeft); }, "Note over Play"),
        ["a long text wrapped at its rectangle's width, up to a button's edge"] = Ui(r => { Play(r); Text(r, "Note", "Hello world", 40, 150, 60); }),
        ["a text in a rectangle narrower than a character, running on over a button"] = Ui(r => { Play(r); Text(r, "Note", Hello, 90, 150, 5); }, "Note over Play"),
        ["a text whose wrapped lines run down out of its rectangle onto a button"] = Ui(r => { Play(r); Text(r, "Note", "Hello world again", 150, 200, 60); }, "Note over Play"),
        ["a button's own label"] = Ui(r => Text(Play(r).Transform, "Label", "Play", 0, 0, 200, 100, TextAnchor.MiddleCenter)),
        ["a button's label reaching over the next button"] = Ui(
            r =>
            {
                // The label is 13 characters, 130 wide, centred in a rectangle at x 100..400, so
                // its words span x 185..315. Quit begins at 300, which leaves 15 pixels of
                // overlap. Play is not reported, because the label is under Play's own object.
                var play = Play(r);
                Control(r, "Quit", 300, 100);
                Text(play.Transform, "Label", "Play it again", 0, 0, 300, 100, TextAnchor.MiddleCenter);
            },
            "Play/Label over Quit"),
        ["a button under a text's own object, over its words"] = Ui(r => Control(Note(r).Transform, "Info", 0, 20, 20, 20), "Note over Note/Info"),
        ["a text over a locked button"] = Ui(r => { Play(r).Interactable = false; Note(r); }, "Note over Play"),
        ["a text over an inactive button"] = Ui(r => { Play(r).SceneObject.SetActive(false); Note(r); }),
        ["texts not shown over a button: inactive, switched off, transparent, faded out by their group, empty, tags alone"] = Ui(r => { Play(r); HiddenTexts(r); }),
        ["a text over the fall-through plane"] = Ui(
            r =>
            {
                // ScreenFit leaves the plane out of the controls by its type, not by its
                // transparency: a transparent touch target of another type, such as the
                // picture-backed view List builds, can still be a control. The text lies wholly
                // inside the plane, so counting it would report Note here.
                var plane = Place(r, "Plane", 0, 0, 1920, 1080).SceneObject;
                plane.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
                plane.AddComponent<FallthroughPlane>();
                Note(r);
            }),
        ["a text in a view, the part the view clips away over a button beside it"] = Ui(
            r =>
            {
                // "Hello world" would be 110 wide, so it wraps at 100 and spans x 200..300. The
                // view cuts it at 250 and Play starts at 260; without the clipping, x 260..300
                // would count as overlap.
                var view = View(r, 0, 0, 250, 400);
                Control(r, "Play", 260, 100);
                Text(view, "Note", "Hello world", 200, 150, 100);
            }),
        ["a text scrolled wholly out of its view, over a button beside it"] = Ui(
            r =>
            {
                // The words span x 300..350 and the view ends at 250, so clipping leaves no box
                // and the text is not gathered at all, although its unclipped place is over Play.
                var view = View(r, 0, 0, 250, 400);
                Control(r, "Play", 260, 100);
                Text(view, "Note", Hello, 300, 150);
            }),
        ["a text over a button in the same view"] = Ui(
            r =>
            {
                // Clipping must not hide a real fault: both elements lie inside the view's 600 x
                // 400, so their boxes stay whole. The view's name becomes part of both reported
                // paths.
                var view = View(r, 0, 0, 600, 400);
                Play(view);
                Note(view);
            },
            "View/Note over View/Play"),
        ["a world text across a world button"] = World(r => { Go(r); Caption(r, 0.5f); }, "Caption over Go"),
        ["a world button's own caption"] = World(r => Caption(Go(r).Transform, 0f, anchor: TextAnchor.MiddleCenter)),
        ["a world text over a world button's picture, beyond its collider"] = World(
            r =>
            {
                // The collider covers x -0.5..0.5 and the caption starts at 0.75, so only the
                // face, x -1.5..1.5, brings them together. A control's box must therefore take in
                // the pictures under it.
                Picture(Go(r, width: 1f).Transform, "Face", 0f, 0f, 3f, 1f);
                Caption(r, 0.75f);
            },
            "Caption over Go"),
        ["a world text over a locked world button, its collider off"] = World(r => { Go(r).GetComponent<Collider>()!.Enabled = false; Caption(r, 0.5f); }, "Caption over Go"),
        ["a world text whose renderer is off"] = World(r => { Go(r); Caption(r, 0.5f).GetComponent<MeshRenderer>()!.Enabled = false; }),

        // A picture drawn between a text and the control under it parts them only as the helper says: the
        // overlap is x 250..300, y 170..190.
        ["a panel between a button and a text over it"] = Ui(r => { Play(r); Panel(r, "Panel", 50, 50, 400, 200); Note(r); }),
        ["a text on its own panel, over a button the panel hides"] = Ui(r => { Play(r); Text(Panel(r, "Panel", 50, 50, 400, 200).Transform, "Note", Hello, 200, 100); }),
        ["a button's label over a control under the button, which the button's face hides"] = Ui(
            r =>
            {
                // Backdrop is a control over the whole screen, so the label overlaps it with its
                // full box, x 180..220, y 140..160. Play's face comes after Backdrop and before
                // the label in the hierarchy and covers that box, which parts the two.
                Control(r, "Backdrop", 0, 0, 1920, 1080);
                Text(Play(r).Transform, "Label", "Play", 0, 0, 200, 100, TextAnchor.MiddleCenter);
            }),
        ["a panel between, covering exactly the overlap"] = Ui(r => { Play(r); Panel(r, "Panel", 250, 170, 50, 20); Note(r); }),
        ["a panel between, a pixel short of the overlap's right"] = Ui(r => { Play(r); Panel(r, "Panel", 250, 170, 49, 20); Note(r); }, "Note over Play"),
        ["a panel between, a pixel short of the overlap's left"] = Ui(r => { Play(r); Panel(r, "Panel", 251, 170, 49, 20); Note(r); }, "Note over Play"),
        ["a panel between, a pixel short of the overlap's top"] = Ui(r => { Play(r); Panel(r, "Panel", 250, 170, 50, 19); Note(r); }, "Note over Play"),
        ["a panel between, a pixel short of the overlap's bottom"] = Ui(r => { Play(r); Panel(r, "Panel", 250, 171, 50, 19); Note(r); }, "Note over Play"),
        ["a panel under both"] = Ui(r => { Panel(r, "Panel", 50, 50, 400, 200); Play(r); Note(r); }, "Note over Play"),
        ["a panel over both"] = Ui(r => { Play(r); Note(r); Panel(r, "Panel", 50, 50, 400, 200); }, "Note over Play"),
        ["a faint panel between"] = Ui(r => { Play(r); Panel(r, "Panel", 50, 50, 400, 200, alpha: 0.4f); Note(r); }, "Note over Play"),
        ["a panel just under half-opaque between"] = Ui(r => { Play(r); Panel(r, "Panel", 50, 50, 400, 200, alpha: 0.49f); Note(r); }, "Note over Play"),
        ["a half-opaque panel between"] = Ui(r => { Play(r); Panel(r, "Panel", 50, 50, 400, 200, alpha: 0.5f); Note(r); }),
        ["a panel switched off and an inactive one between"] = Ui(
            r =>
            {
                // Both panels would cover the overlap and sit at the right place in the order. One
                // fails on its component's Enabled, the other on its object being inactive, so a
                // failure of either test in ScreenFit would lose the expected finding.
                Play(r);
                Panel(r, "Off", 50, 50, 400, 200).Enabled = false;
                Panel(r, "Inactive", 50, 50, 400, 200).SceneObject.SetActive(false);
                Note(r);
            },
            "Note over Play"),
        ["an opaque panel between, faded out by its canvas group"] = Ui(
            r =>
            {
                // The panel's own colour stays fully opaque; only the group above it makes it
                // invisible. The row holds as long as ScreenFit judges a picture by VisibleColor
                // and not by Color.
                Play(r);
                var group = Place(r, "Group", 0, 0, 1920, 1080);
                group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                Panel(group, "Panel", 50, 50, 400, 200);
                Note(r);
            },
            "Note over Play"),
        ["the button's own frame between"] = Ui(r => { Panel(Play(r).Transform, "Frame", -10, -10, 220, 120); Note(r); }, "Note over Play"),
        ["the text's own backdrop between"] = Ui(r => { Panel(Note(r).Transform, "Backdrop", -10, -10, 220, 60); Play(r); }, "Note over Play"),
        ["a text between"] = Ui(r => { Play(r); Text(r, "Cover", new string('M', 30), 200, 170, 400, 20); Note(r); }, "Cover over Play", "Note over Play"),
        ["an empty text and one of tags alone between"] = Ui(
            r =>
            {
                // Both rectangles cover the overlap, yet no words are drawn in them. A label is
                // not taken as a covering picture, and one without plain text is not taken as a
                // text either, so neither hides the fault nor adds a finding.
                Play(r);
                Text(r, "Empty", string.Empty, 50, 50, 400, 200);
                Text(r, "Tags", "<b></b>", 50, 50, 400, 200);
                Note(r);
            },
            "Note over Play"),
        ["a panel between whose part over the overlap its view clips away"] = Ui(r => { Play(r); Panel(View(r, 0, 0, 260, 400), "Panel", 0, 0, 400, 400); Note(r); }, "Note over Play"),
        ["a world board nearer than the button and farther than the text, listed before both"] = World(
            r =>
            {
                // Depths from the camera are 5.5 for the board, 6 for the button and 5 for the
                // caption. Depth decides before hierarchy order, so the board parts the two
                // although it is listed first.
                Picture(r, "Board", 0f, 0f, 4f, 2f, z: 0.5f);
                Go(r, z: 1f);
                Caption(r, 0.5f);
            }),
        ["a world board behind both, listed between them"] = World(
            r =>
            {
                // The reverse case: by hierarchy the board is in the middle, but at depth 6 it is
                // behind the button at 5.5 and the caption at 5, so it covers nothing between
                // them.
                Go(r, z: 0.5f);
                Picture(r, "Board", 0f, 0f, 4f, 2f, z: 1f);
                Caption(r, 0.5f);
            },
            "Caption over Go"),
        ["a faint world board, one without a sprite and one switched off between"] = World(
            r =>
            {
                // All stand at the same depth, so hierarchy order puts the three boards between
                // button and caption. Each is large enough to part them and fails for one reason
                // alone: opacity 0.4 under the 0.5 limit, no sprite, or a renderer switched off.
                Go(r);
                Picture(r, "Faint", 0f, 0f, 4f, 2f).Color = new Color(1f, 1f, 1f, 0.4f);
                Picture(r, "Empty", 0f, 0f, 4f, 2f).Sprite = null;
                Picture(r, "Off", 0f, 0f, 4f, 2f).Enabled = false;
                Caption(r, 0.5f);
            },
            "Caption over Go"),
    };

    /// <summary>
    /// Rows for FindTextsOverTexts. In the first, the words are at x 100..150, y 120..140 and x
    /// 130..180, y 130..150, so they share 20 x 10 pixels. Being nested excuses nothing here,
    /// unlike a label on its button: Inner is reported against First. In the clipped row the view
    /// ends First at 140 and Second starts at 145.
    /// </summary>
    private static readonly Dictionary<string, Row> OverTexts = new()
    {
        ["two texts across each other"] = Ui(r => { Text(r, "First", Hello, 100, 100); Text(r, "Second", Hello, 130, 110); }, "First over Second"),
        ["two lines of a list, one right under the other"] = Ui(r => Lines(r, 120, 100)),
        ["two lines of a list, a pixel into each other"] = Ui(r => Lines(r, 120, 101), "First over Second"),
        ["a text inside another text's object"] = Ui(r => Text(Text(r, "First", Hello, 100, 100).Transform, "Inner", Hello, 30, 10), "First over First/Inner"),
        ["a panel between two texts"] = Ui(r => { Text(r, "First", Hello, 100, 100); Panel(r, "Panel", 0, 0, 400, 400); Text(r, "Second", Hello, 130, 110); }),
        ["a panel under two texts"] = Ui(r => { Panel(r, "Panel", 0, 0, 400, 400); Text(r, "First", Hello, 100, 100); Text(r, "Second", Hello, 130, 110); }, "First over Second"),
        ["texts not shown over a text: inactive, switched off, transparent, faded out by their group, empty, tags alone"] = Ui(r => { Note(r); HiddenTexts(r); }),
        ["two texts whose overlap a view clips away"] = Ui(r => { Text(View(r, 0, 0, 140, 400), "First", Hello, 120, 100); Text(r, "Second", Hello, 145, 100); }),
        ["a world line's name and factor running into each other"] = World(r => Line(r, "Best smash bonus"), "Line/Name over Line/Factor"),
        ["a world line's name and factor apart"] = World(r => Line(r, "Smash bonus")),
    };

    /// <summary>
    /// Rows for FindOffScreenTexts, with the right edge at 1920: "Hello" from 1870 ends on it, from
    /// 1871 a pixel past it. In the wrapped row two lines hang from y 20 down to -20. For world
    /// texts the top is at 540 / 108 = 5 units, so a line centred on 4.9 reaches 5.15. A caption at
    /// x -8.8 starts about 10 pixels from the left edge, which is inside only while no notch
    /// narrows the viewport.
    /// </summary>
    private static readonly Dictionary<string, Row> OffScreen = new()
    {
        ["a text within the screen"] = Ui(r => Text(r, "Note", Hello, 100, 100)),
        ["a text past the right edge"] = Ui(r => Text(r, "Note", Hello, 1900, 500, 100), "Note"),
        ["a text ending on the right edge"] = Ui(r => Text(r, "Note", Hello, 1870, 500, 100)),
        ["a text a pixel past the right edge"] = Ui(r => Text(r, "Note", Hello, 1871, 500, 100), "Note"),
        ["a text whose rectangle but not its words reach past the right edge"] = Ui(r => Text(r, "Note", Hello, 1800, 500, 300)),
        ["a text whose wrapped lines run out of its rectangle below the bottom"] = Ui(r => Text(r, "Note", "Hello world", 100, 0, 60, 20), "Note"),
        ["a text on the screen, in the notch the render area keeps clear of"] = Ui(r => Text(Notch(r), "Note", Hello, -60, 500), "Note"),
        ["a text beside the notch"] = Ui(r => Text(Notch(r), "Note", Hello, 0, 500)),
        ["a text past the right edge, the part beyond clipped by its view"] = Ui(r => Text(View(r, 1800, 400, 120, 200), "Note", Hello, 80, 50, 100)),
        ["a text scrolled wholly out of its view, beyond the right edge"] = Ui(r => Text(View(r, 1700, 400, 200, 200), "Note", Hello, 300, 50, 100)),
        ["a text in a view that itself reaches past the right edge"] = Ui(r => Text(View(r, 1800, 400, 300, 200), "Note", Hello, 80, 50, 100), "View/Note"),
        ["texts not shown beyond the right edge: inactive, switched off, transparent, faded out by their group, empty, tags alone"] = Ui(r => HiddenTexts(r, 1930)),
        ["a world text within the viewport"] = World(r => Caption(r, 0f)),
        ["a world text past the top"] = World(r => Caption(r, 0f, 4.9f), "Caption"),
        ["a world text near the left edge of a screen without a notch"] = World(r => Caption(r, -8.8f)),
        ["a world text in the notch"] = World(r => Caption(Notch(r), -8.8f), "Caption"),
        ["a world text past the top whose renderer is off"] = World(r => Caption(r, 0f, 4.9f).GetComponent<MeshRenderer>()!.Enabled = false),
    };

    // A control must lie wholly on the screen and be pressed by a touch at its centre. The shipped UI root's
    // fall-through plane lies over the whole screen in every row; a screen-space cover, 200 pixels square over
    // the centre, lies under the UI root's menus. A button past an edge keeps its centre on the screen, which
    // the tap check alone would pass.
    private static readonly Dictionary<string, Row> Unusable = new()
    {
        ["a world button in the open"] = World(r => Go(r)),
        ["a world button behind a nearer one, whose collider takes the ray"] = World(r => { Go(r, z: 1f); Go(r, "Shield", width: 4f); }, "Go"),
        ["a world button under a screen-space panel, which takes the touch"] = World(r => { Go(r); Panel(Gui.UiRoot!.MenuRoot!, "Cover", 860, 440, 200, 200); }, "Go"),
        ["a locked world button, its collider off, under a screen-space panel"] = World(r => { Go(r).GetComponent<Collider>()!.Enabled = false; Panel(Gui.UiRoot!.MenuRoot!, "Cover", 860, 440, 200, 200); }),
        ["a button in the open"] = Ui(r => Play(r)),
        ["a button ending on the right edge"] = Ui(r => Control(r, "Play", 1720, 500)),
        ["a button a pixel past the right edge"] = Ui(r => Control(r, "Play", 1721, 500), "Play"),
        ["a button reaching into the notch"] = Ui(r => Control(Notch(r), "Play", -50, 500), "Play"),
        ["a button under a panel, which takes the touch"] = Ui(r => { Play(r); Panel(r, "Panel", 50, 50, 400, 200); }, "Play"),
        ["a locked button under a panel"] = Ui(r => { Play(r).Interactable = false; Panel(r, "Panel", 50, 50, 400, 200); }),
        ["a locked button a pixel past the right edge"] = Ui(r => Control(r, "Play", 1721, 500).Interactable = false, "Play"),
        ["two buttons in a view that reaches past the right edge"] = Ui(
            r =>
            {
                // The view spans x 1700..2000, past the edge at 1920, while Play at 1700..1800
                // lies wholly on the screen. Both buttons are judged by their view, and the view
                // is remembered once checked, so it must be reported a single time and neither
                // button by name.
                var view = List(r, 1700, 400, 300, 200);
                Control(view, "Play", 0, 50, 100);
                Control(view, "Quit", 150, 50, 100);
            },
            "View"),
        ["a button in a view on the screen"] = Ui(r => Control(List(r, 100, 100, 400, 200), "Play", 100, 50)),
        ["a button scrolled out of its view on the screen and past the right edge"] = Ui(r => Control(List(r, 1500, 400, 300, 200), "Play", 400, 50)),
    };

    public static TheoryData<string> OverControlScreens => Names(OverControls);

    public static TheoryData<string> OverTextScreens => Names(OverTexts);

    public static TheoryData<string> OffScreenScreens => Names(OffScreen);

    public static TheoryData<string> UnusableScreens => Names(Unusable);

    /// <summary>
    /// A finding names the text first and the control second, whichever is drawn on top, which is
    /// why the button covering its parent text reads "Note over Note/Info".
    /// </summary>
    [Theory]
    [MemberData(nameof(OverControlScreens))]
    public void ATextOverAControlItIsNotPartOfIsFound(string screen) => AssertFound(OverControls[screen], ScreenFit.FindTextsOverControls);

    /// <summary>
    /// A pair is reported once, with the text that comes first in the hierarchy named first.
    /// Swapping the order in which a row places its texts therefore swaps the expected name.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverTextScreens))]
    public void ATextOverAnotherIsFound(string screen) => AssertFound(OverTexts[screen], ScreenFit.FindTextsOverTexts);

    [Theory]
    [MemberData(nameof(OffScreenScreens))]
    public void ATextBeyondTheRenderAreaIsFound(string screen) => AssertFound(OffScreen[screen], ScreenFit.FindOffScreenTexts);

    /// <summary>
    /// Driver is read only when AssertFound calls the lambda, after the boot. This check needs it
    /// to learn what a touch at a point would hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableScreens))]
    public void AControlATouchDoesNotReachIsFound(string screen) => AssertFound(Unusable[screen], root => ScreenFit.FindUnusableControls(root, Driver));

    /// <summary>
    /// Gives the theories plain strings, because a Row holds a delegate that xUnit cannot serialize
    /// to list each case by itself. The names are dictionary keys set through the indexer, so a
    /// sentence used twice in one table keeps only the later row; keep them distinct.
    /// </summary>
    private static TheoryData<string> Names(Dictionary<string, Row> rows)
    {
        var names = new TheoryData<string>();
        foreach (var name in rows.Keys)
        {
            names.Add(name);
        }

        return names;
    }

    /// <summary>
    /// With no names given, the array is empty and the check must report nothing. The builder is
    /// only stored here; it runs after the boot, so it may use managers and the UI root.
    /// </summary>
    private static Row Ui(Action<Transform> build, params string[] found) => new(false, build, found);

    private static Row World(Action<Transform> build, params string[] found) => new(true, build, found);

    /// <summary>
    /// Builds one row's screen and compares the full set of findings, so an unexpected finding
    /// fails the row just as a missing one does.
    /// </summary>
    private void AssertFound(Row row, Func<SceneObject, List<string>> check)
    {
        // Must come first: the roots below and the managers that builders and checks reach through
        // are read after it.
        Boot();
        SceneObject root;
        if (row.IsWorld)
        {
            // The name "Screen" is what the patterns at the end expect at the start of each path.
            // The z of 5 is the base depth, to which a row's own z values add: z 1 stands 6 units
            // from the camera.
            root = new SceneObject("Screen", GuiRoot);
            root.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        }
        else
        {
            // Stretched anchors with no size of their own make the root fill the menu root, so a
            // row's coordinates count from that area's lower-left corner, also when a notch moves
            // it.
            var rect = RectTransform.Create("Screen", Gui.UiRoot!.MenuRoot!);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            root = rect.SceneObject;
        }

        row.Build(root.Transform);
        // No frame is stepped between building and checking; the checks bring the canvases up to
        // date themselves before they measure.
        var found = check(root);
        // Sorting makes the order of findings irrelevant but keeps their number: a control
        // reported twice fails against one expected name.
        Assert.Equal(row.Found.Order(StringComparer.Ordinal), found.Select(Named).Order(StringComparer.Ordinal));
    }

    // "a over b" for a line of either overlap check, the text's path for a line of the off-screen check, the
    // control's for a line of the unusable-control check.
    private static string Named(string line)
    {
        // The three line shapes exclude each other right after the path: a quoted text, an opening
        // bracket or a colon. A line of no known shape throws, so changed wording in ScreenFit
        // fails the row instead of passing as some other finding.
        if (OverLine().Match(line) is { Success: true } over)
        {
            return over.Groups["a"].Value + " over " + over.Groups["b"].Value;
        }

        if (OffLine().Match(line) is { Success: true } off)
        {
            return off.Groups["a"].Value;
        }

        return UnusableLine().Match(line) is { Success: true } unusable ? unusable.Groups["a"].Value : throw new InvalidOperationException("Not a line of the screen-fit checks: " + line);
    }

    /// <summary>
    /// Serves both overlap checks. 'Screen/Note "Hello" at x 250..300, y 170..190 lies over
    /// Screen/Play at x 100..300, y 100..200' gives Note and Play. Paths end at the first space, so
    /// names used in rows must contain none, and the texts must contain no double quote.
    /// </summary>
    [GeneratedRegex("^Screen/(?<a>\\S+) \"[^\"]*\" at .+? lies over Screen/(?<b>\\S+)")]
    private static partial Regex OverLine();

    /// <summary>
    /// 'Screen/Note (Label): x 1900..1950, ...' gives Note; the bracket holds the component's type.
    /// </summary>
    [GeneratedRegex("^Screen/(?<a>\\S+) \\(")]
    private static partial Regex OffLine();

    /// <summary>
    /// 'Screen/Play: x 1721..1921, ...' gives Play. The colon is kept out of the group, otherwise
    /// it would end up in the name.
    /// </summary>
    [GeneratedRegex("^Screen/(?<a>[^\\s:]+): ")]
    private static partial Regex UnusableLine();

    // A notch of 100 pixels on the left edge, which the render area keeps clear of, as a phone's in landscape.
    private static Transform Notch(Transform root)
    {
        // The safe area starts at x 100 and is 1820 wide. The render area has to be invalidated
        // afterwards to follow it. The root is handed back so that the call can wrap a helper's
        // parent argument, which is evaluated before the element is placed.
        Screen.SetSafeArea(new Rect(100, 0, 1820, 1080));
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();
        return root;
    }

    // A screen-space rectangle placed by its lower-left corner from its parent's.
    private static RectTransform Place(Transform parent, string name, float x, float y, float width, float height)
    {
        // With both anchors and the pivot at the lower-left corner, AnchoredPosition is the plain
        // offset from the parent's corner and SizeDelta is the size itself. A label at (0, 0)
        // under Play thus starts at (100, 100) on the screen.
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    private static Button Control(Transform parent, string name, float x, float y, float width = 200, float height = 100)
    {
        // The picture is the button's face and what a touch lands on. Its colour is left as
        // created, which counts as opaque: the Backdrop row relies on the face hiding what is
        // under it.
        var obj = Place(parent, name, x, y, width, height).SceneObject;
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    // The button at x 100..300, y 100..200.
    private static Button Play(Transform parent) => Control(parent, "Play", 100, 100);

    /// <summary>
    /// x and y place the rectangle, not the words. With the default height of 40 and upper-left
    /// alignment, y 150 puts the top at 190 and a single line at y 170..190. Right-aligned, "Hi" in
    /// a rectangle at x 0..300 moves from x 0..20 to x 280..300.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float x, float y, float width = 200, float height = 40, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = Place(parent, name, x, y, width, height).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = text;
        label.Alignment = alignment;
        return label;
    }

    // "Hello" at x 250..300, y 170..190.
    private static Label Note(Transform parent) => Text(parent, "Note", Hello, 250, 150);

    // Two list lines of "Hello" from x 100, their rectangles 20 high from the given heights.
    private static void Lines(Transform parent, float first, float second)
    {
        // A height of 20 is exactly one line, so here rectangle and words coincide: lines from 120
        // and 100 only touch, while from 120 and 101 they share one pixel.
        Text(parent, "First", Hello, 100, first, height: 20);
        Text(parent, "Second", Hello, 100, second, height: 20);
    }

    /// <summary>
    /// A picture without a click handler, so ScreenFit sees it as cover and not as a control,
    /// though it still takes touches. The Cover rows place it at x 860..1060, y 440..640, around
    /// the screen's centre at (960, 540), where the world button is touched.
    /// </summary>
    private static Image Panel(Transform parent, string name, float x, float y, float width, float height, float alpha = 1f)
    {
        var image = Place(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, alpha);
        return image;
    }

    // A masked rectangle, as a scroll view's viewport: what lies under it is shown only within it.
    private static Transform View(Transform parent, float x, float y, float width, float height)
    {
        // The fixed name shows up in expected paths such as "View/Note". The mask component is
        // what ScreenFit looks for when it clips a box or swaps a control for its view.
        var view = Place(parent, "View", x, y, width, height);
        view.SceneObject.AddComponent<RectMask2D>();
        return view;
    }

    // A scrolling view as the shipped map is one: masked, and taking a touch anywhere on it by a transparent
    // picture, so that it is dragged wherever its buttons are.
    private static Transform List(Transform parent, float x, float y, float width, float height)
    {
        var view = View(parent, x, y, width, height);
        // When the only button is scrolled out, nothing else lies at the view's centre, so this
        // picture is what the touch there meets. At opacity 0 it does not count as covering
        // anything.
        view.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        return view;
    }

    // Texts that show nothing, all where "Hello" at x would lie: inactive, switched off, transparent, faded out
    // by the canvas group above them, empty, and of rich-text tags alone.
    private static void HiddenTexts(Transform parent, float x = 250)
    {
        // Each text fails a different test of being shown, so a row that expects no finding from
        // them breaks if any one of those tests is lost.
        Text(parent, "Inactive", Hello, x, 150).SceneObject.SetActive(false);
        Text(parent, "Off", Hello, x, 150).Enabled = false;
        Text(parent, "Transparent", Hello, x, 150).Color = new Color(1f, 1f, 1f, 0f);
        // The group starts at the screen root's corner, so the faded text keeps the same x as the
        // others.
        var group = Place(parent, "Group", 0, 0, 1920, 1080);
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Text(group, "Faded", Hello, x, 150);
        Text(parent, "Empty", string.Empty, x, 150);
        // The raw text has seven characters but its plain text has none, so the check must look at
        // PlainText.
        Text(parent, "Tags", "<b></b>", x, 150);
    }

    // A world-space button at the centre, its collider width x 1 units.
    private static WorldButton Go(Transform parent, string name = "Go", float width = 2f, float z = 0f)
    {
        var obj = new SceneObject(name, parent);
        // A larger z is farther from the camera. In the Shield row, Go at z 1 is behind Shield at
        // z 0, whose collider the ray meets first.
        obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
        PickBoxes.Add(obj, new Vector3(width, 1f, 0.2f));
        return obj.AddComponent<WorldButton>();
    }

    private static TextMesh Caption(Transform parent, float x, float y = 0f, string text = Hello, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var obj = new SceneObject("Caption", parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        var mesh = obj.AddComponent<TextMesh>();
        // Half a unit of line height gives characters 0.25 wide. With the default anchor, x is the
        // left end and y the middle of the line: "Hello" at 0.5 spans x 0.5..1.75, y -0.25..0.25,
        // over the part of Go from 0.5 to 1.
        mesh.CharacterSize = 0.5f;
        mesh.Text = text;
        mesh.Anchor = anchor;
        return mesh;
    }

    private static SpriteRenderer Picture(Transform parent, string name, float x, float y, float width, float height, float z = 0f)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        // The sprite has no texture; its size alone matters. At 100 pixels a unit, a board of 4 x
        // 2 units is a rectangle of 400 x 200.
        renderer.Sprite = Sprite.Create(null, new Rect(0, 0, width * 100f, height * 100f), name: name);
        return renderer;
    }

    // A wave result's line, 5.2 units wide: its name from the left end, its factor "x100.75" (1.75 units) up to
    // the right end.
    private static void Line(Transform parent, string name)
    {
        var line = new SceneObject("Line", parent).Transform;
        // "Best smash bonus" is 16 characters, 4 units, and ends at 1.4, past the factor's start
        // at 2.6 - 1.75 = 0.85. "Smash bonus" is 2.75 units and ends at 0.15, clear of it.
        var left = Caption(line, -2.6f, text: name);
        // Caption gives both texts the same name; without the renaming the two ends of the line
        // could not be told apart in the findings.
        left.SceneObject.Name = "Name";
        var right = Caption(line, 2.6f, text: "x100.75", anchor: TextAnchor.MiddleRight);
        right.SceneObject.Name = "Factor";
    }

    // A made-up screen: where it stands, how it is built under its root, and what the check must find there.
    private readonly record struct Row(bool IsWorld, Action<Transform> Build, string[] Found);
}
