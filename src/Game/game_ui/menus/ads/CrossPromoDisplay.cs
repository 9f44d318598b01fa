using Platform.Mathematics;
using Platform.Scenes;
using Platform.Sdk.CrossPromotion;
using Platform.UI;
using Quarvel.Ads;

namespace Quarvel.Gui.Components;

/// <summary>
/// A frame around the cross-promotion widget: the widget shows only while the game's ads are enabled and it
/// has something on show, and it is scaled to fill the frame. Main thread only.
/// </summary>
public class CrossPromoDisplay : Behaviour
{
    /// <summary>The cross-promotion widget.</summary>
    public CrossPromoUi? CrossPromoUi;

    /// <summary>The object shown and hidden with the widget.</summary>
    public SceneObject? CrossPromoRoot;

    /// <summary>Objects shown together with the widget.</summary>
    public SceneObject?[] AdditionalContentRoots = [];

    private RectTransform? rectTransform;
    private RectTransform? crossPromoRectTransform;
    private Action? showing;
    private Action<string>? loadFailed;

    /// <summary>Hides the widget while the game's ads are disabled; otherwise leaves it.</summary>
    public void UpdateHiding()
    {
        if (!(QvAdManager.Instance?.AdsEnabled ?? false))
        {
            CrossPromoRoot.SetShown(false);
        }
    }

    /// <summary>
    /// The widget's scale: the frame's width over the widget's, and its height over the widget's. The depth
    /// scale stays 1: a zero one would leave the widget's rectangle without an inverse for its touches.
    /// </summary>
    public void UpdatePromoScale()
    {
        var frame = rectTransform.OrNull();
        var widget = crossPromoRectTransform.OrNull();
        if (frame is null || widget is null)
        {
            return;
        }

        var frameSize = frame.Rect.Size;
        var widgetSize = widget.Rect.Size;
        if (!(widgetSize.X > 0f) || !(widgetSize.Y > 0f))
        {
            return;
        }

        widget.LocalScale = new Vector3(frameSize.X / widgetSize.X, frameSize.Y / widgetSize.Y, 1f);
    }

    /// <summary>The widget has items on show: it and the additional content show.</summary>
    public void OnCrossPromoShowing()
    {
        CrossPromoRoot.SetShown(true);
        foreach (var root in AdditionalContentRoots)
        {
            root.SetShown(true);
        }
    }

    /// <summary>The widget could not load items: it hides.</summary>
    public void OnCrossPromoLoadFailed(string reason) => CrossPromoRoot.SetShown(false);

    /// <summary>Both rectangles; the widget's events followed; the additional content hidden.</summary>
    protected override void OnCreated()
    {
        rectTransform = Transform as RectTransform;
        var widget = CrossPromoUi.OrNull();
        if (widget is not null)
        {
            crossPromoRectTransform = widget.Transform as RectTransform;
            widget.onDisplayAd += showing ??= OnCrossPromoShowing;
            widget.onLoadingFailed += loadFailed ??= OnCrossPromoLoadFailed;
        }

        foreach (var root in AdditionalContentRoots)
        {
            root.SetShown(false);
        }
    }

    /// <summary>The hiding rule, then the scale.</summary>
    protected override void OnFirstFrame()
    {
        UpdateHiding();
        UpdatePromoScale();
    }

    /// <summary>The frame changed size: the widget is scaled again.</summary>
    protected override void OnRectResized() => UpdatePromoScale();

    /// <summary>Stops following the widget.</summary>
    protected override void OnTeardown()
    {
        var widget = CrossPromoUi.OrNull();
        if (widget is not null)
        {
            widget.onDisplayAd -= showing;
            widget.onLoadingFailed -= loadFailed;
        }
    }
}
