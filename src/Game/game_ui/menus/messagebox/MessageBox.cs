using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.MessageBox;

/// <summary>
/// The game's older message box: a menu that shows one <see cref="MessageBoxContent"/> under
/// <see cref="ContentRoot"/> and leaves the menu below it visible. Its content goes when it is replaced, when
/// the box is pushed again (without the content's closed event) and when the box leaves the stack (with it).
/// The shared <see cref="Instance"/> refers to a box from its creation until it leaves the stack or is
/// destroyed. The game's menu manager closes it before any other menu opens and never announces it as the
/// active menu. Main thread only.
/// </summary>
public class MessageBox : Menu
{
    private static MessageBox? instance;

    /// <summary>The parent of the content.</summary>
    public Transform? ContentRoot;

    /// <summary>The content template of <see cref="Show(string, DefaultMessageBoxContent.MessageBoxOptions)"/>.</summary>
    public DefaultMessageBoxContent? DefaultContent;

    /// <summary>A reward content template; nothing reads it.</summary>
    public MessageBoxContent? RewardReceivedContent;

    static MessageBox() => Host.Started += static _ => instance = null;

    /// <summary>The game's message box while it is shown, or null.</summary>
    public static MessageBox? Instance => instance.OrNull();

    /// <summary>The content shown now, or null.</summary>
    [NotAuthored]
    public MessageBoxContent? MessageBoxContent { get; private set; }

    /// <summary>The active menu when it is a game message box, else one opened through the scene's menu manager; null without either.</summary>
    public static MessageBox? Show()
    {
        var manager = Manager<MenuManager>.Instance;
        if (manager is null)
        {
            return null;
        }

        return manager.ActiveMenu as MessageBox ?? manager.ActivateMenu<MessageBox>();
    }

    /// <summary><see cref="Show()"/>, then a new copy of <paramref name="contentTemplate"/> as its content; null when either is missing.</summary>
    public static T? Show<T>(T? contentTemplate)
        where T : MessageBoxContent
        => Show()?.SetContent(contentTemplate);

    /// <summary>The box with its default content showing <paramref name="text"/> and the buttons of <paramref name="options"/>; returns the content.</summary>
    public static DefaultMessageBoxContent? Show(string text, DefaultMessageBoxContent.MessageBoxOptions options)
    {
        var box = Show();
        var content = box?.SetContent(box.DefaultContent.OrNull());
        content?.Show(text, options);
        return content;
    }

    /// <summary>
    /// Replaces the content: the current one goes with its closed event; a copy of <paramref name="contentTemplate"/>
    /// is put under <see cref="ContentRoot"/> with the template's local position, rotation and scale, given this box,
    /// and returned. Null, with a warning, without a template.
    /// </summary>
    public T? SetContent<T>(T? contentTemplate)
        where T : MessageBoxContent
    {
        if (!contentTemplate.IsAlive())
        {
            Log.Warning($"Message box \"{Name}\" was given no content template to show.", this);
            return null;
        }

        DestroyContent(true);
        var content = Instantiate(contentTemplate, ContentRoot.OrNull() ?? Transform, worldPositionStays: false);
        var transform = content.Transform;
        transform.LocalPosition = contentTemplate.Transform.LocalPosition;
        transform.LocalRotation = contentTemplate.Transform.LocalRotation;
        transform.LocalScale = contentTemplate.Transform.LocalScale;
        content.MessageBox = this;
        MessageBoxContent = content;
        return content;
    }

    /// <summary>Destroys the current content: its closed event first when asked (then cleared), its unbinding, its object.</summary>
    public void DestroyContent(bool fireClosedEvent)
    {
        var content = MessageBoxContent.OrNull();
        MessageBoxContent = null;
        if (content is null)
        {
            return;
        }

        if (fireClosedEvent)
        {
            content.FireClosedEvent();
        }

        content.UnbindEvents();
        Destroy(content.SceneObject);
    }

    /// <summary>The base step; this is the shared box, and the menu below stays visible.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        instance = this;
        HidePreviousMenu = false;
    }

    /// <summary>Pushed again: the old content goes without its closed event; the box is the shared one again.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        instance = this;
        DestroyContent(false);
    }

    /// <summary>Leaving the stack: the content goes with its closed event, and the box stops being the shared one.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        DestroyContent(true);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>A destroyed box is no longer the shared one.</summary>
    protected override void OnDestroyInternal()
    {
        base.OnDestroyInternal();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
