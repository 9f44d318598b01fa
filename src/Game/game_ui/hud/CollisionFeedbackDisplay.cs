using System.Collections;
using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui;
using Quarvel.GameModes;

namespace Quarvel.Gui.Hud;

/// <summary>
/// The banner at the top of the derby HUD that reports what the player's hits earned: it slides down from
/// above the view, shows each queued message for <see cref="IdleTime"/> seconds, flips horizontally from one
/// message to the next, and slides back up once the queue is empty. Its motion runs as routines on the
/// current game mode (the derby mode in a match) and ends with it; without a running mode the banner waits.
/// Lives in the world-space GUI under the GUI camera. Main thread only; an idle frame allocates nothing.
/// </summary>
public partial class CollisionFeedbackDisplay : Behaviour
{
    // The flip narrows the banner to this x scale before it changes the message, then widens it back.
    private const float FlipNarrowTarget = 0.1f;
    private const float FlipNarrowDone = 0.11f;
    private const float FlipWideDone = 0.98f;

    /// <summary>Factor per second of the slide interpolation.</summary>
    public float MoveSpeed = 5f;

    /// <summary>Seconds each message stays.</summary>
    public float IdleTime = 1.5f;

    /// <summary>Factor per second of the flip interpolation.</summary>
    public float FlipSpeed = 10f;

    /// <summary>World units within which a slide counts as arrived.</summary>
    public float MovementDeadzone = 0.05f;

    /// <summary>Resting place in the GUI camera's viewport (x, y in 0..1, z the distance from the camera).</summary>
    public Vector3 ViewportPosition = new(0.5f, 0.88f, 1f);

    private Vector3 worldStartPosition;
    private Vector3 worldEndPosition;

    /// <summary>The banner's background; its bounds size the start position (template setting).</summary>
    public SpriteRenderer? Background;

    private readonly Queue<CollisionFeedbackMessage> pendingMessages = new();
    private CollisionFeedbackMessage? currentMessage;
    private Routine? displayRoutine;

    /// <summary>The message text (template setting).</summary>
    public TextMesh? TextMessage;

    /// <summary>The reward text (template setting).</summary>
    public TextMesh? TextRewardMoney;

    /// <summary>The wreck marker, shown for wreck messages (template setting).</summary>
    public SpriteRenderer? SpriteRendererWrecked;

    /// <summary>The world bounds of <see cref="Background"/> (empty at the banner's place without one).</summary>
    public Bounds Bounds
    {
        get
        {
            var background = Background.OrNull();
            return background is not null ? background.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>The current game mode when it is a derby mode, else null.</summary>
    public DerbyGameMode? DerbyGameMode => Manager<GameModeManager>.Instance?.GetGameMode<DerbyGameMode>();

    /// <summary>Where the banner waits above the top of the view.</summary>
    public Vector3 WorldStartPosition => worldStartPosition;

    /// <summary>Where the banner rests on the view (<see cref="ViewportPosition"/>).</summary>
    public Vector3 WorldEndPosition => worldEndPosition;

    /// <summary>The message on the banner, or null.</summary>
    public CollisionFeedbackMessage? CurrentMessage => currentMessage;

    /// <summary>The messages not yet shown, in order.</summary>
    public IReadOnlyCollection<CollisionFeedbackMessage> PendingMessages => pendingMessages;

    /// <summary>Whether a display sequence is in progress.</summary>
    public bool IsDisplaying => displayRoutine is not null;

    // The sequence runs on the current game mode so that it ends with the match.
    private static GameMode? RoutineHost
    {
        get
        {
            var mode = Manager<GameModeManager>.Instance?.GameMode;
            return mode is not null && mode.SceneObject.ActiveInHierarchy ? mode : null;
        }
    }

    /// <summary>Queues a message; the banner shows it after those queued before.</summary>
    public void EnqueueMessage(string message, int rewardMoney, bool isWreckedMessage) => EnqueueMessage(new CollisionFeedbackMessage(message, rewardMoney, isWreckedMessage));

    /// <summary>Queues a message; the banner shows it after those queued before.</summary>
    public void EnqueueMessage(CollisionFeedbackMessage message) => pendingMessages.Enqueue(message);

    /// <summary>Writes a message: its text, its reward in decimal digits, and the wreck marker exactly for a wreck.</summary>
    public void SetVisuals(CollisionFeedbackMessage msg)
    {
        var text = TextMessage.OrNull();
        if (text is not null)
        {
            text.Text = msg.Message ?? string.Empty;
        }

        var reward = TextRewardMoney.OrNull();
        if (reward is not null)
        {
            reward.Text = msg.RewardMoney.ToString(CultureInfo.InvariantCulture);
        }

        var wrecked = SpriteRendererWrecked.OrNull();
        if (wrecked is not null)
        {
            wrecked.SceneObject.SetActive(msg.IsWreckedMessage);
        }
    }

    /// <summary>Writes the current message, when there is one.</summary>
    public void UpdateVisuals()
    {
        if (currentMessage is { } message)
        {
            SetVisuals(message);
        }
    }

    /// <summary>Developer check: queues "Test" with a random reward from 200 to 499, as a wreck.</summary>
    public void DeveloperTest() => EnqueueMessage("Test", RandomSource.Range(200, 500), true);

    /// <summary>Places the banner above the view and computes its start and resting places.</summary>
    protected override void OnCreated() => PlaceBanner();

    /// <summary>Takes the next message when none is shown, and starts a display sequence when none runs.</summary>
    protected override void Tick()
    {
        if (currentMessage is null)
        {
            if (!pendingMessages.TryDequeue(out var next))
            {
                return;
            }

            currentMessage = next;
        }

        if (displayRoutine is null)
        {
            displayRoutine = RoutineHost?.StartRoutine(UpdateMoveIn());
        }
    }

    private void PlaceBanner()
    {
        var camera = Manager<GuiManager>.Instance?.GuiCamera;
        if (camera is null)
        {
            return;
        }

        // The banner's bottom edge goes onto the top edge of the view.
        var top = camera.ViewportToWorldPoint(new Vector3(ViewportPosition.X, 1f, ViewportPosition.Z));
        Transform.Position = top;
        var lowest = Bounds.Min.Y;
        worldStartPosition = new Vector3(top.X, top.Y + (top.Y - lowest), top.Z);
        Transform.Position = worldStartPosition;
        worldEndPosition = camera.ViewportToWorldPoint(ViewportPosition);
    }

    private IEnumerator UpdateMoveIn()
    {
        UpdateVisuals();
        Transform.Position = worldStartPosition;
        yield return LerpToPosition(worldEndPosition);
        yield return UpdateIdle();
    }

    private IEnumerator UpdateIdle()
    {
        yield return new WaitForSeconds(IdleTime);
        while (pendingMessages.Count > 0)
        {
            yield return UpdateFlip();
            yield return new WaitForSeconds(IdleTime);
        }

        yield return UpdateMoveOut();
    }

    private IEnumerator UpdateFlip()
    {
        while (Transform.LocalScale.X > FlipNarrowDone)
        {
            SetScaleX(Mathf.Lerp(Transform.LocalScale.X, FlipNarrowTarget, Time.DeltaTime * FlipSpeed));
            yield return null;
        }

        if (pendingMessages.TryDequeue(out var next))
        {
            currentMessage = next;
            SetVisuals(next);
        }

        while (Transform.LocalScale.X < FlipWideDone)
        {
            SetScaleX(Mathf.Lerp(Transform.LocalScale.X, 1f, Time.DeltaTime * FlipSpeed));
            yield return null;
        }
    }

    private IEnumerator UpdateMoveOut()
    {
        yield return LerpToPosition(worldStartPosition + Vector3.Up);
        currentMessage = null;
        displayRoutine = null;
    }

    // Ends within the dead zone, without snapping onto the target.
    private IEnumerator LerpToPosition(Vector3 position)
    {
        while (Vector3.Distance(Transform.Position, position) > MovementDeadzone)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, position, Mathf.Clamp01(Time.DeltaTime * MoveSpeed));
            yield return null;
        }
    }

    private void SetScaleX(float x)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(x, scale.Y, scale.Z);
    }
}
