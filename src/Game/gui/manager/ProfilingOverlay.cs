using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;

namespace UlvaneEngine.Gui;

/// <summary>
/// The frame-rate overlay of development builds: a text over the whole UI root showing the graphics
/// manager's frame rate as a whole number, rewritten only when that number changes. Main thread only.
/// </summary>
public class ProfilingOverlay : Behaviour
{
    /// <summary>The text format unless the template sets another: {0} is the whole frame rate.</summary>
    public const string DefaultFpsTextFormat = "FPS: {0}";

    [Authored]
    private Label? fpsText;

    [Authored]
    private string fpsTextFormat = DefaultFpsTextFormat;

    private RectTransform? rect;
    private GraphicsManager? graphicsManager;
    private int prevFps;
    private bool hasWarnedAboutFormat;

    /// <summary>The text that shows the frame rate.</summary>
    public Label? FpsText
    {
        get => fpsText.OrNull();
        set => fpsText = value;
    }

    /// <summary>The composite format of the text; {0} is the frame rate in whole frames per second.</summary>
    public string FpsTextFormat
    {
        get => fpsTextFormat;
        set => fpsTextFormat = value ?? DefaultFpsTextFormat;
    }

    protected override void OnCreated()
    {
        rect = Transform as RectTransform;
        graphicsManager = Manager<GraphicsManager>.Instance;
    }

    /// <summary>Covers the parent before anything is drawn.</summary>
    protected override void OnFirstFrame() => rect.OrNull()?.FullStretch();

    protected override void Tick()
    {
        if (!graphicsManager.IsAlive())
        {
            return;
        }

        var fps = (int)graphicsManager.Fps;
        if (fps == prevFps)
        {
            return;
        }

        prevFps = fps;
        var text = FpsText;
        if (text is not null)
        {
            text.Text = Format(fps);
        }
    }

    // An authored format that does not take one number shows the number alone, with one error, rather than throwing every change.
    private string Format(int fps)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, fpsTextFormat, fps);
        }
        catch (FormatException)
        {
            if (!hasWarnedAboutFormat)
            {
                hasWarnedAboutFormat = true;
                Log.Error("The frame-rate overlay \"" + Name + "\" has the text format \"" + fpsTextFormat + "\", which does not take one number; it shows the number alone.", this);
            }

            return fps.ToString(CultureInfo.InvariantCulture);
        }
    }
}
