using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Menus.StartupMessage;

/// <summary>The one-screen start-up message: a wrapped body, an optional more-info button and an OK button that pulses. Main thread only.</summary>
public class StartupMessageMenu : Menu
{
    /// <summary>The message body, wrapped to the extender's width.</summary>
    public TextMeshExtender? TextMessage;

    /// <summary>The more-info button's label.</summary>
    public TextMesh? TextButtonMoreInfo;

    /// <summary>The OK button's label.</summary>
    public TextMesh? TextButtonOK;

    public Button? ButtonMoreInfo;

    public Button? ButtonOK;

    /// <summary>The sprite colour of the emphasised button.</summary>
    public Color EmphasizedButtonColor = Color.White;

    /// <summary>The label colour of the emphasised button.</summary>
    public Color EmphasizedTextColor = Color.Black;

    /// <summary>The sprite colour of the other button.</summary>
    public Color DefaultButtonColor = Color.Gray;

    /// <summary>The label colour of the other button.</summary>
    public Color DefaultTextColor = Color.White;

    private Routine? buttonPulsateRoutine;
    private MessageStyle messageStyle;

    /// <summary>The style last set.</summary>
    public MessageStyle MessageStyle => messageStyle;

    /// <summary>
    /// Stores the style and applies it: <see cref="MessageStyle.Terms"/> emphasises OK at scale 2,
    /// <see cref="MessageStyle.Update"/> more info at 1.5 (both buttons at 1.5); any other value leaves the
    /// buttons. Then logs the style and restarts the OK button's pulse.
    /// </summary>
    public void SetStyle(MessageStyle style)
    {
        messageStyle = style;
        switch (style)
        {
            case MessageStyle.Terms:
                Apply(ButtonMoreInfo, TextButtonMoreInfo, 1f, DefaultButtonColor, DefaultTextColor);
                Apply(ButtonOK, TextButtonOK, 2f, EmphasizedButtonColor, EmphasizedTextColor);
                break;
            case MessageStyle.Update:
                Apply(ButtonMoreInfo, TextButtonMoreInfo, 1.5f, EmphasizedButtonColor, EmphasizedTextColor);
                Apply(ButtonOK, TextButtonOK, 1.5f, DefaultButtonColor, DefaultTextColor);
                break;
        }

        Platform.Hosting.Log.Info("Startup message style set to \"" + style + "\".", this);
        StartButtonEffects();
    }

    /// <summary>(Re)starts the OK button's endless pulse: one second a wave, from its scale now down to 0.8 of it and back.</summary>
    public void StartButtonEffects()
    {
        if (buttonPulsateRoutine is not null)
        {
            StopRoutine(buttonPulsateRoutine);
            buttonPulsateRoutine = null;
        }

        var button = ButtonOK.OrNull();
        if (button is null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var transform = button.Transform;
        var start = transform.LocalScale;
        var target = start * 0.8f;
        buttonPulsateRoutine = StartRoutine(MotionTools.Pulsate(1f, float.PositiveInfinity, value =>
        {
            if (transform.IsAlive())
            {
                transform.LocalScale = Vector3.Lerp(start, target, value);
            }
        }));
    }

    /// <summary>Authoring aid: the other style.</summary>
    public void TestToggleStyle() => SetStyle(messageStyle == MessageStyle.Terms ? MessageStyle.Update : MessageStyle.Terms);

    private static void Apply(Button? button, TextMesh? label, float scale, Color buttonColor, Color textColor)
    {
        if (button.IsAlive())
        {
            button.Transform.LocalScale = new Vector3(scale, scale, scale);
            var renderer = button.SpriteRenderer ?? button.GetComponent<SpriteRenderer>();
            if (renderer is not null)
            {
                renderer.Color = buttonColor;
            }
        }

        if (label.IsAlive())
        {
            label.Color = textColor;
        }
    }
}
