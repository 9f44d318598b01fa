using Game.Tests.Gui.Fixtures;
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Components;

/// <summary>
/// The menu fixture with the shipped audio manager (its button sound is the clip "Click"). Buttons are made the
/// way a template makes them: a 2 x 2 unit sprite with a pick box and the button, set up before the copy's
/// creation step. Their handlers write "Name.down", "Name.up" and "Name.clicked" to <see cref="GuiTestBase.Calls"/>
/// and the frames of their clicks to <see cref="ClickFrames"/>.
/// </summary>
public abstract class ButtonTestBase : MenuTestBase
{
    protected static readonly Vector3 ButtonScale = new(2f, 2f, 1f);

    protected ButtonTestBase()
    {
        CopyShipped("EngineAssets/Managers/AudioManager.json");
        CopyShipped("EngineAssets/Sounds/Click.json");
        Plain = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "Plain");
        Idle = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "Idle");
        Pressed = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "Pressed");
    }

    /// <summary>The sprite the renderer has of its own.</summary>
    protected Sprite Plain { get; }

    protected Sprite Idle { get; }

    protected Sprite Pressed { get; }

    protected List<long> ClickFrames { get; } = [];

    /// <summary>How many times the clip <paramref name="clip"/> has started.</summary>
    protected int Played(string clip = "Click") => Host.Audio.Log.ForClip(clip).Length;

    /// <summary>A live button under the "Gui" root at <paramref name="localPosition"/>, set up by <paramref name="configure"/> before its creation step.</summary>
    protected Button AddButton(string name, Vector3 localPosition, Action<Button>? configure = null)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Transform.LocalPosition = localPosition;
        template.Transform.LocalScale = ButtonScale;
        template.AddComponent<SpriteRenderer>().Sprite = Plain;
        PickBoxes.Add(template, Vector3.One);
        var button = template.AddComponent<Button>();
        configure?.Invoke(button);

        var copy = EngineObject.Instantiate(button, GuiRoot);
        copy.SceneObject.Name = name;
        copy.OnPressedDown += c => Calls.Add(c.Name + ".down");
        copy.OnPressedUp += c => Calls.Add(c.Name + ".up");
        copy.OnClicked += c =>
        {
            Calls.Add(c.Name + ".clicked");
            ClickFrames.Add(Host.FrameCount);
        };
        return copy;
    }

    /// <summary>A registered world-space menu template of <typeparamref name="T"/> with nothing to show, so that an open menu covers no button.</summary>
    protected static T AddWorldTemplate<T>()
        where T : Menu, new()
    {
        var menu = SceneObject.CreateTemplate(typeof(T).Name).AddComponent<T>();
        Register(menu);
        return menu;
    }

    private void CopyShipped(string relativePath) => WriteContent(relativePath, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, relativePath)));
}
