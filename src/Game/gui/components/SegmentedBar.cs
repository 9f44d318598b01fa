using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// A row of identical sprite slots of which the first <see cref="Segments"/> are shown. Slots are child objects
/// "0", "1", ... made on first need and never destroyed: a smaller count hides slots by switching their
/// renderers off (their objects stay active, so they keep their place in the row and in the bounds), and a
/// larger one shows them again. The row is the base's child layout, so the bar is authored with its children
/// aligned. Main thread only.
/// </summary>
public class SegmentedBar : GuiComponent
{
    [Authored]
    private Sprite? sprite;

    private int uiLayer;

    [Authored]
    private int segments;

    /// <summary>The sprite of every slot; setting it gives it to the slots already made (<see cref="SetSprite"/>).</summary>
    public Sprite? Sprite
    {
        get => sprite.OrNull();
        set => SetSprite(value);
    }

    /// <summary>The slots' renderers in row order, hidden ones included; made anew at initialisation.</summary>
    [NotAuthored]
    public List<SpriteRenderer> Slots { get; set; } = [];

    /// <summary>How many slots are shown: always the number of enabled slot renderers.</summary>
    [NotAuthored]
    public int ActiveSlots { get; set; }

    /// <summary>The number of slots wanted shown; setting it (at least 0) updates the slots at once.</summary>
    [NotAuthored]
    public int Segments
    {
        get => segments;
        set
        {
            segments = Math.Max(0, value);
            UpdateSegments();
        }
    }

    /// <summary>
    /// Shows or hides slots until <see cref="Segments"/> are shown: new slots are made as needed, shown in
    /// rising order; extra ones are hidden from the last down. When anything changed the row is laid out again.
    /// </summary>
    public virtual void UpdateSegments()
    {
        SafeInitialize();
        var wanted = segments;
        var active = ActiveSlots;
        if (wanted > active)
        {
            for (var i = active; i < wanted; i++)
            {
                if (i >= Slots.Count)
                {
                    Slots.Add(CreateSlot());
                }

                SetSlotActive(i, true);
            }
        }
        else if (wanted < active)
        {
            for (var i = active - 1; i >= wanted; i--)
            {
                SetSlotActive(i, false);
            }
        }
        else
        {
            return;
        }

        UpdateChildrenAligment();
    }

    /// <summary>A new slot: a child named by the number of slots so far, at local zero and scale one, on the "UI" layer, showing <see cref="Sprite"/>.</summary>
    public SpriteRenderer CreateSlot()
    {
        var slot = new SceneObject(Slots.Count.ToString(CultureInfo.InvariantCulture), Transform);
        slot.Transform.LocalPosition = Platform.Mathematics.Vector3.Zero;
        slot.Transform.LocalScale = Platform.Mathematics.Vector3.One;
        if (uiLayer >= 0)
        {
            slot.Layer = uiLayer;
        }

        var renderer = slot.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite;
        return renderer;
    }

    /// <summary>
    /// Switches the renderer of slot <paramref name="index"/> on or off (its object stays active) and moves
    /// <see cref="ActiveSlots"/> by one. A new slot's renderer is on before it is counted, so this counts calls,
    /// not changes: it is meant for <see cref="UpdateSegments"/>, which shows and hides each slot once.
    /// </summary>
    public void SetSlotActive(int index, bool active)
    {
        var slot = Slots[index];
        slot.Enabled = active;
        ActiveSlots += active ? 1 : -1;
    }

    /// <summary>Stores <paramref name="newSprite"/> and gives it to every slot made so far.</summary>
    public void SetSprite(Sprite? newSprite)
    {
        sprite = newSprite;
        for (var i = 0; i < Slots.Count; i++)
        {
            Slots[i].Sprite = newSprite;
        }
    }

    /// <summary>The slots first, then the base layout, which measures them.</summary>
    public override void Refresh()
    {
        UpdateSegments();
        base.Refresh();
    }

    /// <summary>
    /// A new empty row: every authored child is removed, and the authored count of slots is made. Marks the
    /// element initialised first, since making the slots asks for initialisation.
    /// </summary>
    protected override void AwakeComponent()
    {
        Slots = [];
        ActiveSlots = 0;
        uiLayer = Platform.Scenes.Layers.NameToLayer(GuiManager.UiLayerName);
        DestroyChildren();
        Initialized = true;
        UpdateSegments();
    }
}
