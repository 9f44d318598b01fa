using Game.Tests.Gui.Menus.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials.Fixtures;

/// <summary>
/// The tutorial fixture booted with the shipped tutorial templates and a menu <see cref="MenuA"/> open: its
/// screen-space buttons are made with <see cref="AddMenuButton"/> and write "Name.clicked" to the log. A
/// <see cref="Shower"/> step (of no tutorial) shows messages in the shared box.
/// </summary>
public abstract class TutorialUiTestBase : TutorialTestBase
{
    /// <summary>The message file of <see cref="TutorialTestBase.MessagesFile"/> that the fixture writes before booting.</summary>
    protected const string FixtureMessages = """
        <messages>
          <message id="HAS" pivot="0,1">Own text</message>
          <message id="OTHER" anchor="1,0" pivot="0.5,0.5" position="10,20" maxWidth="500">Other text</message>
        </messages>
        """;

    protected TutorialUiTestBase()
    {
        WriteMessages(FixtureMessages);
        Boot();
        AddTemplate<MenuA>();
        Host.StepFrame();
        Menu = Open<MenuA>();
        Host.StepFrames(2);
        Shower = Step("SHOWER");
    }

    /// <summary>The open menu, 400 x 300 in the middle of the screen.</summary>
    protected MenuA Menu { get; }

    /// <summary>A step that is no tutorial's, for the message operations that need none.</summary>
    protected RecordingStep Shower { get; }

    /// <summary>The shared box; fails when there is none.</summary>
    protected static TutorialMessageBox Box => TutorialStep.MessageBox ?? throw new InvalidOperationException("No tutorial message box is open.");

    /// <summary>The overlays' root of the scene's UI root.</summary>
    protected static RectTransform Overlays => Gui.UiRoot!.Root!;

    /// <summary>
    /// A screen-space button in the open menu, <paramref name="size"/> UI units large with its middle
    /// <paramref name="offset"/> from the menu's middle; its clicks write "Name.clicked".
    /// </summary>
    protected Button AddMenuButton(string name, Vector2 offset, Vector2? size = null)
    {
        var rect = RectTransform.Create(name, Menu.RectTransform);
        rect.SceneObject.Layer = Menu.SceneObject.Layer;
        rect.SizeDelta = size ?? new Vector2(120f, 60f);
        rect.AnchoredPosition = offset;
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Add(name + ".clicked"));
        return button;
    }

    /// <summary>
    /// Shows <paramref name="text"/> at the top of the screen, 600 units wide (clear of the menu's buttons, which
    /// only its blocking panel covers), and steps until the box has slid in.
    /// </summary>
    protected TutorialMessageBox ShowAndSettle(string text = "Press the button.")
    {
        var box = Shower.ShowMessage(text, new Vector2(0.5f, 1f), new Vector2(0f, -20f), 600f) ?? throw new InvalidOperationException("The box did not open.");
        Settle(box);
        return box;
    }

    /// <summary>Steps until <paramref name="box"/> has slid to its target (a tap on a moving box may miss).</summary>
    protected void Settle(TutorialMessageBox box)
        => Host.StepUntil(() => (box.RectTransform.AnchoredPosition3D - box.TargetPosition).SqrMagnitude < 1e-4f, 300, "the box to slide to its target");

    /// <summary>Taps an option button of the shared box once the box is at rest.</summary>
    protected void Press(Button boxButton)
    {
        Settle(Box);
        Driver.Tap(boxButton);
    }

    /// <summary>The live objects of that name in the scene's UI, wherever they are (tests look for what a pointer made).</summary>
    protected static SceneObject[] Named(string name)
        => Descendants(Gui.UiRoot!.Transform).Where(t => t.Name == name && t.IsAlive()).Select(t => t.SceneObject).ToArray();

    /// <summary>Names of the overlays root's children, in sibling order.</summary>
    protected static string[] OverlayChildren()
        => Enumerable.Range(0, Overlays.ChildCount).Select(i => Overlays.GetChild(i).Name).ToArray();

    private static IEnumerable<Transform> Descendants(Transform transform)
    {
        yield return transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            foreach (var child in Descendants(transform.GetChild(i)))
            {
                yield return child;
            }
        }
    }
}
