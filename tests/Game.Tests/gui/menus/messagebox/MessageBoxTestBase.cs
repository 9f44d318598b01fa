using Game.Tests.Gui.Menus.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>
/// The menu fixture with the shipped message box template. <see cref="BootWithBox"/> registers it with the
/// scene's menu manager; answers bound by <see cref="BindAnswers"/> and content panels write to the log.
/// </summary>
public abstract class MessageBoxTestBase : MenuTestBase
{
    protected const string BoxPath = "EngineAssets/Gui/Menus/MessageBox";

    // The box fades in and out at 4 per second: 15 frames and the finishing one, with room to spare.
    private const int FadeFrames = 40;

    protected MessageBoxTestBase()
    {
        RecordingPanel.DefaultLog = Log;
        WriteContent(BoxPath + ".json", File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, BoxPath + ".json")));
    }

    /// <summary>Loads "Level", starts the core and registers the box template (unless told not to) with the scene's manager.</summary>
    protected void BootWithBox(bool registerBox = true)
    {
        Boot();
        if (registerBox)
        {
            Register(Resources.Load<MessageBox>(BoxPath) ?? throw new InvalidOperationException("No message box template."));
        }

        Host.StepFrame();
    }

    /// <summary>The labels of the box's generated buttons, in order.</summary>
    protected static string[] Captions(MessageBox box) => box.Buttons.Select(b => UiDriver.GetLabel(b) ?? "(no label)").ToArray();

    /// <summary>Sets the four callbacks: each writes "answer:kind" and whether the box had been closed by then.</summary>
    protected void BindAnswers(MessageBox box)
    {
        box.OnOkClicked = () => Answered("ok", box);
        box.OnYesClicked = () => Answered("yes", box);
        box.OnNoClicked = () => Answered("no", box);
        box.OnCancelClicked = () => Answered("cancel", box);
    }

    /// <summary>The answers written so far.</summary>
    protected string[] Answers() => Log.Where("answer:");

    /// <summary>Taps the generated button of <paramref name="box"/> labelled <paramref name="caption"/> once the box has faded in far enough for a person to tap it.</summary>
    protected void Answer(MessageBox box, string caption)
    {
        var button = box.Buttons.Single(b => UiDriver.GetLabel(b) == caption);
        Driver.StepUntilTappable(button, FadeFrames);
        Driver.Tap(button);
    }

    /// <summary>Steps until the box has faded out and been destroyed.</summary>
    protected void StepUntilGone(MessageBox box) => Driver.StepUntil(() => !box.IsAlive(), FadeFrames, "the message box to fade out and go");

    /// <summary>Steps until the box's slide panel has come fully in.</summary>
    protected void StepUntilShown(MessageBox box) => Driver.StepUntil(() => box.SlidePanel!.SlideT == 1f && !box.SlidePanel.IsAnimating, FadeFrames, "the message box to fade in");

    /// <summary>
    /// A content panel template: a 200 x 100 rectangle (stretched once it is in a box) with an image, the panel
    /// set up by <paramref name="configure"/>, and a 240 x 90 framework button "Confirm" in its middle.
    /// </summary>
    protected static RecordingPanel PanelTemplate(Action<RecordingPanel>? configure = null)
    {
        var obj = SceneObject.CreateTemplate("Panel");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 100f);
        obj.AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.3f, 1f);
        var panel = obj.AddComponent<RecordingPanel>();

        var buttonRect = RectTransform.Create("Confirm", rect);
        buttonRect.SizeDelta = new Vector2(240f, 90f);
        buttonRect.SceneObject.AddComponent<Image>();
        var labelRect = RectTransform.Create("Label", buttonRect);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var label = labelRect.SceneObject.AddComponent<Label>();
        label.Text = "Confirm";
        label.RaycastTarget = false;
        var button = buttonRect.SceneObject.AddComponent<BvButton>();
        button.Text = label;
        panel.ConfirmButton = button;

        configure?.Invoke(panel);
        return panel;
    }

    private void Answered(string kind, MessageBox box) => Log.Add($"answer:{kind} (closed first: {!box.IsStacked && !box.HasFocus})");
}
