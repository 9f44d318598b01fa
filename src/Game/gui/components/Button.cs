using Platform.Audio;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// A pressable world-space sprite: it shrinks by <see cref="PressDownScale"/> and shows its pressed sprite while
/// held, clicks on release (its click handlers, a click sound, and the menu it opens), and, with
/// <see cref="RapidFireWhenHeld"/>, clicks its handlers on the press and again while held instead. It is
/// pressed through the GUI manager's ray casts, so it needs a collider; switching the collider off makes it
/// unpressable. Main thread only.
/// </summary>
public class Button : GuiComponent
{
    /// <summary>Seconds a rapid-fire button is held before it starts repeating.</summary>
    public const float RapidFireDelay = 0.5f;

    [Authored]
    private Menu? menuEnable;

    [Authored]
    private AudioClip? clickSound;

    /// <summary>Whether holding the button repeats its click (handlers on the press and on each repeat, none on the release).</summary>
    public bool RapidFireWhenHeld;

    private float currentHeldDownTime;
    private float currentRapidFireTime;
    private bool rapidFireActive;

    [Authored]
    private float rapidFireInterval = 0.25f;

    /// <summary>Whether the button takes <see cref="PressDownScale"/> while held.</summary>
    public bool AnimateSize = true;

    [Authored]
    private Sprite? spriteIdle;

    [Authored]
    private Sprite? spritePressed;

    [Authored]
    private Vector3 pressDownScale = new(0.9f, 0.9f, 0.9f);

    private Vector3 originalScale;
    private SpriteRenderer? spriteRenderer;

    // The renderer's own sprite before a press showed the pressed one; put back on release when there is no idle sprite.
    private Sprite? spriteBeforePress;
    private bool isShowingPressed;

    /// <summary>The menu the menu manager opens on each click (a live menu or a menu template), or null.</summary>
    public Menu? MenuEnable
    {
        get => menuEnable.OrNull();
        set => menuEnable = value;
    }

    /// <summary>The clip played on each click, or null for the audio manager's button sound.</summary>
    public AudioClip? ClickSound
    {
        get => clickSound.OrNull();
        set => clickSound = value;
    }

    /// <summary>Seconds between repeats once rapid fire has started.</summary>
    public float RapidFireInterval
    {
        get => rapidFireInterval;
        set => rapidFireInterval = value;
    }

    /// <summary>The sprite shown at initialisation and after each release, or null to leave the renderer's own.</summary>
    public Sprite? SpriteIdle
    {
        get => spriteIdle.OrNull();
        set => spriteIdle = value;
    }

    /// <summary>The sprite shown while held, or null.</summary>
    public Sprite? SpritePressed
    {
        get => spritePressed.OrNull();
        set => spritePressed = value;
    }

    /// <summary>The factor, per axis, of the local scale while held.</summary>
    public Vector3 PressDownScale
    {
        get => pressDownScale;
        set => pressDownScale = value;
    }

    /// <summary>The local scale at initialisation, to which a release returns.</summary>
    public Vector3 OriginalScale => originalScale;

    /// <summary>The button's own sprite renderer, taken at initialisation; null without one.</summary>
    public SpriteRenderer? SpriteRenderer => spriteRenderer.OrNull();

    /// <summary>Whether the held button has started repeating.</summary>
    public bool IsRapidFireActive => rapidFireActive;

    /// <summary>Seconds the button has been held while counting towards rapid fire (scaled time).</summary>
    public float CurrentHeldDownTime => currentHeldDownTime;

    /// <summary>A release-type click: see <see cref="Click(bool)"/>.</summary>
    public override void Click() => Click(false);

    /// <summary>
    /// One click: the click handlers (except for a rapid-fire button's release, which calls none), then the
    /// click sound (<see cref="ClickSound"/>, else the audio manager's button sound) once, then the menu manager
    /// opens <see cref="MenuEnable"/>. A rapid-fire button thus calls its handlers on the press and on each
    /// repeat, and its release still plays the sound and opens the menu.
    /// </summary>
    public void Click(bool isRapidFireClick)
    {
        if (!RapidFireWhenHeld || isRapidFireClick)
        {
            base.Click();
        }

        var audio = Manager<AudioManager>.Instance;
        if (audio is not null)
        {
            var clip = ClickSound ?? audio.SoundButton;
            if (clip is not null)
            {
                audio.Play(clip, false);
            }
        }

        var menu = MenuEnable;
        if (menu is not null)
        {
            Manager<MenuManager>.Instance?.ActivateMenu(menu);
        }
    }

    /// <summary>The pressed look, then the base press (held, press handlers); a rapid-fire button clicks at once.</summary>
    public override void PressDown(Vector3 position)
    {
        if (AnimateSize)
        {
            Transform.LocalScale = Vector3.Scale(originalScale, pressDownScale);
        }

        var pressed = SpritePressed;
        var renderer = SpriteRenderer;
        if (pressed is not null && renderer is not null)
        {
            if (!isShowingPressed)
            {
                spriteBeforePress = renderer.Sprite;
                isShowingPressed = true;
            }

            renderer.Sprite = pressed;
        }

        base.PressDown(position);
        if (RapidFireWhenHeld)
        {
            Click(true);
        }
    }

    /// <summary>The resting look, then the base release, which clicks (<see cref="Click()"/>) when the button was held.</summary>
    public override void PressUp(Vector3 position)
    {
        ShowResting();
        base.PressUp(position);
    }

    /// <summary>Takes the resting scale and the renderer; shows the idle sprite when there is one.</summary>
    protected override void AwakeComponent()
    {
        originalScale = Transform.LocalScale;
        spriteRenderer = GetComponent<SpriteRenderer>();
        var idle = SpriteIdle;
        var renderer = SpriteRenderer;
        if (idle is not null && renderer is not null)
        {
            renderer.Sprite = idle;
        }
    }

    /// <summary>
    /// Lets go of a hold the GUI manager has forgotten; then, for a rapid-fire button, counts the hold (scaled
    /// time): after <see cref="RapidFireDelay"/> it clicks at once and then each time a further
    /// <see cref="RapidFireInterval"/> is exceeded, dropping the remainder.
    /// </summary>
    protected override void UpdateComponent()
    {
        // With the input switch off the manager has dropped every held element, so no release will ever come:
        // a button still held would keep its pressed look and, with rapid fire, repeat for ever.
        if (IsDown && !GuiManager.EnableInput)
        {
            IsDown = false;
            ShowResting();
        }

        if (!RapidFireWhenHeld)
        {
            return;
        }

        if (!IsDown)
        {
            currentHeldDownTime = 0f;
            rapidFireActive = false;
            return;
        }

        var deltaTime = Platform.Timing.Time.DeltaTime;
        if (!rapidFireActive)
        {
            currentHeldDownTime += deltaTime;
            if (currentHeldDownTime <= RapidFireDelay)
            {
                return;
            }

            rapidFireActive = true;

            // Primed so that the frame that crosses the delay repeats at once.
            currentRapidFireTime = rapidFireInterval;
        }

        currentRapidFireTime += deltaTime;
        if (currentRapidFireTime > rapidFireInterval)
        {
            Click(true);
            currentRapidFireTime = 0f;
        }
    }

    private void ShowResting()
    {
        if (AnimateSize)
        {
            Transform.LocalScale = originalScale;
        }

        var renderer = SpriteRenderer;
        var idle = SpriteIdle;
        if (renderer is not null)
        {
            if (idle is not null)
            {
                renderer.Sprite = idle;
            }
            else if (isShowingPressed)
            {
                renderer.Sprite = spriteBeforePress;
            }
        }

        isShowingPressed = false;
        spriteBeforePress = null;
    }
}
