using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;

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
    /// Shows or hides slots until exactly the first <see cref="Segments"/> are shown: new slots are made as
    /// needed, shown in rising order; the ones beyond are hidden from the last down. When anything changed
    /// the row is laid out again.
    /// </summary>
    public virtual void UpdateSegments()
    {
        SafeInitialize();
        var wanted = segments;
        var isChanged = false;
        for (var i = 0; i < wanted; i++)
        {
            if (i >= Slots.Count)
            {
                // Made hidden, so that showing it is the change that counts it.
                var slot = CreateSlot();
                slot.Enabled = false;
                Slots.Add(slot);
            }

            isChanged |= SwitchSlot(i, true);
        }

        for (var i = Slots.Count - 1; i >= wanted; i--)
        {
            isChanged |= SwitchSlot(i, false);
        }

        if (isChanged)
        {
            UpdateChildrenAligment();
        }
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
    /// Switches the renderer of slot <paramref name="index"/> on or off (its object stays active);
    /// <see cref="ActiveSlots"/> moves by one only when the renderer changed, so it keeps counting the shown
    /// slots whatever the order of calls.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No slot has that index.</exception>
    public void SetSlotActive(int index, bool active)
    {
        if ((uint)index >= (uint)Slots.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Segmented bar \"{Name}\" has {Slots.Count} slots.");
        }

        SwitchSlot(index, active);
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

    // True when the slot's renderer changed.
    private bool SwitchSlot(int index, bool active)
    {
        var slot = Slots[index];
        if (slot.Enabled == active)
        {
            return false;
        }

        slot.Enabled = active;
        ActiveSlots += active ? 1 : -1;
        return true;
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
