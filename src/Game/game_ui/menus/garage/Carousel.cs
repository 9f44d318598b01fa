using System.Globalization;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Quarvel.Gui.Garage;

/// <summary>
/// A strip of page indicators, one world-space button per page, centred on its root; the current page's
/// indicator shows the active sprite. Tapping an indicator selects its page. Main thread only.
/// </summary>
public partial class Carousel : Behaviour
{
    public Sprite? InactiveIndicatorSprite;

    public Sprite? ActiveIndicatorSprite;

    /// <summary>The parent of the indicators.</summary>
    public Transform? PageIndicatorsRoot;

    private int currentPageIndex = -1;
    private int pageCount;

    /// <summary>The step from one indicator to the next in the root's local space.</summary>
    public Vector3 IndicatorSpacing = new(5f, 0f, 0f);

    /// <summary>The size of each indicator's pick box in its local units.</summary>
    public Vector3 IndicatorPickSize = new(1f, 1f, 0.1f);

    private readonly List<PageIndicator> indicators = [];

    /// <summary>Raised with the index of a newly selected page.</summary>
    public event PageSelectedDelegate? OnPageSelected;

    /// <summary>The number of pages; setting it is <see cref="SetTotalPages"/>.</summary>
    public int PageCount
    {
        get => pageCount;
        set => SetTotalPages(value);
    }

    /// <summary>The current page, −1 before the first.</summary>
    public int CurrentPageIndex => currentPageIndex;

    /// <summary>The indicators in page order.</summary>
    public IReadOnlyList<PageIndicator> Indicators => indicators;

    /// <summary>The current page's indicator, or null.</summary>
    public PageIndicator? CurrentIndicator => GetIndicator(currentPageIndex);

    /// <summary>Rebuilds the indicators for <paramref name="count"/> pages and selects page 0.</summary>
    public void SetTotalPages(int count)
    {
        currentPageIndex = -1;
        pageCount = Math.Max(0, count);
        RebuildIndicators();
        SetPage(0);
    }

    /// <summary>Selects a page (the indicators' sprites follow) and raises <see cref="OnPageSelected"/>; ignored outside the pages or for the current page.</summary>
    public void SetPage(int index)
    {
        if (index < 0 || index > pageCount - 1 || index == currentPageIndex)
        {
            return;
        }

        var current = CurrentIndicator;
        if (current is not null)
        {
            current.Renderer.Sprite = InactiveIndicatorSprite;
        }

        currentPageIndex = index;
        var next = GetIndicator(index);
        if (next is not null)
        {
            next.Renderer.Sprite = ActiveIndicatorSprite;
        }

        OnPageSelected?.Invoke(index);
    }

    /// <summary>The indicator of a page, or null outside 0 .. count − 1.</summary>
    public PageIndicator? GetIndicator(int index) => index >= 0 && index < indicators.Count ? indicators[index] : null;

    /// <summary>The same as <see cref="SetPage"/> of the indicator's index.</summary>
    public void OnIndicatorClicked(PageIndicator indicator)
    {
        ArgumentNullException.ThrowIfNull(indicator);
        SetPage(indicator.Index);
    }

    private void RebuildIndicators()
    {
        foreach (var old in indicators)
        {
            if (old.SceneObject.IsAlive())
            {
                Destroy(old.SceneObject);
            }
        }

        indicators.Clear();
        var root = PageIndicatorsRoot.OrNull() ?? Transform;
        var layer = Manager<GuiManager>.Instance?.GuiLayer ?? root.SceneObject.Layer;
        for (var i = 0; i < pageCount; i++)
        {
            var obj = new SceneObject(i.ToString(CultureInfo.InvariantCulture), root);
            obj.Layer = layer;
            obj.Transform.LocalPosition = i == 0 ? Vector3.Zero : indicators[i - 1].Transform.LocalPosition + IndicatorSpacing;
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = InactiveIndicatorSprite;
            obj.AddComponent<BoxCollider>().Size = IndicatorPickSize;
            var button = obj.AddComponent<UlvaneEngine.Gui.Components.Button>();
            var indicator = new PageIndicator(i, obj, renderer, button);
            button.OnClicked += _ => OnIndicatorClicked(indicator);
            indicators.Add(indicator);
        }

        // Centred on the root: a box from the root's position grown over every indicator.
        var box = new Bounds(root.Position, Vector3.Zero);
        foreach (var indicator in indicators)
        {
            box.Encapsulate(indicator.Renderer.Bounds);
        }

        var shift = root.Position - box.Center;
        foreach (var indicator in indicators)
        {
            indicator.Transform.Position += shift;
        }
    }
}
