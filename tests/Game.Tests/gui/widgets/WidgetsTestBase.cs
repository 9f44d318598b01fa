using Game.Tests.Gui.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Widgets;

/// <summary>
/// The GUI fixture with the shipped audio manager and its click (unless <see cref="HasAudioManager"/> is
/// off), in frames of 0.125 s (a binary fraction, so waits and fades end on exact frames). Tests may write
/// content before <see cref="GuiTestBase.Boot"/>; the constructor does not boot.
/// </summary>
public abstract class WidgetsTestBase : GuiTestBase
{
    protected const float Frame = 0.125f;

    protected WidgetsTestBase()
    {
        if (HasAudioManager)
        {
            CopyShipped("EngineAssets/Managers/AudioManager.json");
            CopyShipped("EngineAssets/Sounds/Click.json");
        }
    }

    protected virtual bool HasAudioManager => true;

    protected static AudioManager Audio => Manager<AudioManager>.Instance ?? throw new InvalidOperationException("No audio manager.");

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            ContentRoot = options.ContentRoot,
            IsDevelopmentBuild = options.IsDevelopmentBuild,
            SafeArea = options.SafeArea,
            Scenes = options.Scenes,
            FrameDelta = Frame,
        };
    }

    /// <summary>The one-shots that played since the host started, as "clip on source".</summary>
    protected string[] OneShots() => Host.Audio.Log.Where(e => e.IsOneShot).Select(e => $"{e.ClipName} on {e.SourceName}").ToArray();

    /// <summary>
    /// A framework button with an image and a stretched label child (when <paramref name="label"/> is not
    /// null) under the UI root's menu rectangle, covering <paramref name="pixels"/> from the canvas's lower-left
    /// corner.
    /// </summary>
    protected static BvButton AddBvButton(string name, Rect pixels, string? label = "OK", Transform? parent = null)
    {
        var rect = RectTransform.Create(name, parent ?? Gui.UiRoot!.MenuRoot!);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = pixels.Size;
        rect.AnchoredPosition = pixels.Position;
        rect.SceneObject.AddComponent<Image>();
        Label? text = null;
        if (label is not null)
        {
            var labelRect = RectTransform.Create("Label", rect);
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = Vector2.Zero;
            text = labelRect.SceneObject.AddComponent<Label>();
            text.Text = label;
            text.RaycastTarget = false;
        }

        var button = rect.SceneObject.AddComponent<BvButton>();
        button.Text = text;
        return button;
    }

    /// <summary>
    /// A sound toggle over two framework buttons, "SoundOn" (left) and "SoundOff" (right), created the way a
    /// copy of a template is: its object is activated once its references are set.
    /// </summary>
    protected static SoundToggle AddSoundToggle()
    {
        var root = RectTransform.Create("Sound", Gui.UiRoot!.MenuRoot!);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        root.SceneObject.SetActive(false);
        var toggle = root.SceneObject.AddComponent<SoundToggle>();
        toggle.SoundOnButton = AddBvButton("SoundOn", new Rect(100f, 100f, 200f, 100f), "Sound on", root);
        toggle.SoundOffButton = AddBvButton("SoundOff", new Rect(400f, 100f, 200f, 100f), "Sound off", root);
        root.SceneObject.SetActive(true);
        return toggle;
    }

    /// <summary>An instance of the template at <paramref name="path"/> under the UI root's menu rectangle.</summary>
    protected static SceneObject InstantiateUi(string path)
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"No template at {path}.");
        return EngineObject.Instantiate(template, Gui.UiRoot!.MenuRoot!);
    }

    private void CopyShipped(string file) => WriteContent(file, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, file)));
}
