using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Input;

/// <summary>
/// The host's input devices, driven by script: tests and the player program press keys, touch, move the
/// mouse and set sensors, and every event lands on the frame it names (by default the next one). The
/// host takes one snapshot of the devices per frame, in its input stage; <see cref="DeviceInput"/> reads
/// that snapshot, so everything read in a frame agrees. Events queued between frames apply at the next
/// snapshot; a change that would undo one already made to the same key, button or finger in the same
/// snapshot (a press and release in one frame) waits for the following snapshot, so every press and
/// release is seen in a frame of its own. Reach it as <c>Host.Current.Input</c>. Main thread only.
/// </summary>
public sealed class InputDriver
{
    /// <summary>Taps closer together in time than this (unscaled seconds) count as a double tap.</summary>
    public const double MultiTapInterval = 0.5;

    // Key codes stay below this; see Key.
    internal const int KeySlots = 512;

    private readonly Host host;
    private readonly List<ScheduledInput> queue = new(64);
    private readonly List<ScheduledInput> deferred = new(16);

    private readonly bool[] keyHeld = new bool[KeySlots];
    private readonly bool[] keyDown = new bool[KeySlots];
    private readonly bool[] keyUp = new bool[KeySlots];
    private readonly bool[] keyBlocked = new bool[KeySlots];
    private readonly List<int> keysTouched = new(16);
    private int keysHeldCount;

    private readonly List<FingerState> fingers = new(10);
    private readonly Stack<FingerState> spareFingers = new();
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int lastTapCount;

    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly bool[] mouseBlocked = new bool[3];
    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private Vector2 scrollDelta;

    private PointerState[] pointers = new PointerState[13];
    private int pointerCount;

    private readonly List<InputAxis> axes = new(4);

    private long lastSnapshotFrame;

    internal InputDriver(Host host)
    {
        this.host = host;

        // A phone held as the screen is (landscape by default), tilted back to level: the accelerometer
        // reads gravity straight through the screen, so tilt steering starts centred.
        Orientation = host.Display.Width >= host.Display.Height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;
        Acceleration = new Vector3(0f, 0f, -1f);
        Gyro = new Gyroscope();
        DefineAxis(new InputAxisSettings("Horizontal", Key.LeftArrow, Key.RightArrow, Key.A, Key.D));
        DefineAxis(new InputAxisSettings("Vertical", Key.DownArrow, Key.UpArrow, Key.S, Key.W));
    }

    /// <summary>The frame whose snapshot will take events scheduled now.</summary>
    public long NextFrame => host.Clock.FrameCount + 1;

    /// <summary>Events scheduled and not applied yet.</summary>
    public int PendingEventCount => queue.Count;

    /// <summary>Whether more than one finger is reported; when off, only the first finger down is. On by default. Takes effect at the next snapshot.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The gyroscope (the game switches it on and off; scripts set its readings).</summary>
    public Gyroscope Gyro { get; }

    /// <summary>True once a mouse event has been applied: a phone has no mouse until a script uses one.</summary>
    public bool IsMousePresent { get; private set; }

    internal Vector3 Acceleration { get; private set; }

    internal DeviceOrientation Orientation { get; private set; }

    internal int TouchCount => touchCount;

    internal int PointerCount => pointerCount;

    internal ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    internal ReadOnlySpan<PointerState> Pointers => pointers.AsSpan(0, pointerCount);

    internal Vector2 MousePosition => mousePosition;

    internal Vector2 MouseDelta => mouseDelta;

    internal Vector2 ScrollDelta => scrollDelta;

    internal bool AnyKeyHeld => keysHeldCount > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2];

    internal bool AnyKeyDown { get; private set; }

    /// <summary>Queues <paramref name="inputEvent"/> for the snapshot of <paramref name="frame"/>. A frame that has passed means the next one (with a warning).</summary>
    /// <exception cref="ArgumentException">The event was not made by an <see cref="InputEvent"/> factory (a default value).</exception>
    public void Schedule(long frame, InputEvent inputEvent)
    {
        if (inputEvent.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp && inputEvent.Key == Key.None)
        {
            throw new ArgumentException("This input event names no key: make events with the InputEvent factories, such as InputEvent.KeyDown(Key.Space).", nameof(inputEvent));
        }

        if (frame <= lastSnapshotFrame)
        {
            Log.Warning($"Input event {inputEvent} was scheduled for frame {frame}, whose input has already been read; it applies at frame {NextFrame}.");
            frame = NextFrame;
        }

        // After every event of the same frame or earlier: events of one frame apply in the order given.
        var lo = 0;
        var hi = queue.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (queue[mid].Frame <= frame)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        queue.Insert(lo, new ScheduledInput(frame, inputEvent));
    }

    /// <summary>Queues <paramref name="inputEvent"/> for the next frame.</summary>
    public void Schedule(InputEvent inputEvent) => Schedule(NextFrame, inputEvent);

    /// <summary>Holds a key down from the next frame on (or from <paramref name="atFrame"/>).</summary>
    public void PressKey(Key key, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.KeyDown(key));

    public void ReleaseKey(Key key, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.KeyUp(key));

    /// <summary>Presses a key in one frame and releases it in the next.</summary>
    public void TapKey(Key key, long? atFrame = null)
    {
        var frame = atFrame ?? NextFrame;
        Schedule(frame, InputEvent.KeyDown(key));
        Schedule(frame + 1, InputEvent.KeyUp(key));
    }

    /// <summary>The device's back button, which these platforms report as Escape: pressed in one frame, released in the next.</summary>
    public void PressBack(long? atFrame = null) => TapKey(Key.Escape, atFrame);

    public void TouchDown(int fingerId, Vector2 position, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.TouchDown(fingerId, position));

    public void TouchMove(int fingerId, Vector2 position, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.TouchMove(fingerId, position));

    public void TouchUp(int fingerId, Vector2 position, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.TouchUp(fingerId, position));

    /// <summary>Lifts a finger where it last was.</summary>
    public void TouchUp(int fingerId, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.TouchUp(fingerId));

    public void TouchCancel(int fingerId, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.TouchCancel(fingerId));

    /// <summary>A tap: the finger touches <paramref name="position"/> in one frame and lifts there in the next.</summary>
    public void Tap(Vector2 position, int fingerId = 0, long? atFrame = null)
    {
        var frame = atFrame ?? NextFrame;
        Schedule(frame, InputEvent.TouchDown(fingerId, position));
        Schedule(frame + 1, InputEvent.TouchUp(fingerId, position));
    }

    /// <summary>
    /// A drag: the finger touches <paramref name="from"/>, moves in a straight line to <paramref name="to"/>
    /// over <paramref name="moveFrames"/> frames (at least 1), and lifts there in the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames, int fingerId = 0, long? atFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moveFrames, 1);
        var frame = atFrame ?? NextFrame;
        Schedule(frame, InputEvent.TouchDown(fingerId, from));
        for (var i = 1; i <= moveFrames; i++)
        {
            Schedule(frame + i, InputEvent.TouchMove(fingerId, Vector2.LerpUnclamped(from, to, i / (float)moveFrames)));
        }

        Schedule(frame + moveFrames + 1, InputEvent.TouchUp(fingerId, to));
    }

    public void MouseMove(Vector2 position, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.MouseMove(position));

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public void MouseDown(int button = 0, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.MouseDown(button));

    public void MouseUp(int button = 0, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.MouseUp(button));

    /// <summary>A click: the mouse moves to <paramref name="position"/> and presses in one frame, and releases in the next.</summary>
    public void Click(Vector2 position, int button = 0, long? atFrame = null)
    {
        var frame = atFrame ?? NextFrame;
        Schedule(frame, InputEvent.MouseMove(position));
        Schedule(frame, InputEvent.MouseDown(button));
        Schedule(frame + 1, InputEvent.MouseUp(button));
    }

    public void Scroll(Vector2 delta, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.Scroll(delta));

    /// <summary>The accelerometer's reading in g, device frame (x right, y up the screen, z out of the face).</summary>
    public void SetAcceleration(Vector3 g, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.Acceleration(g));

    public void SetGyroAttitude(Quaternion attitude, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.GyroAttitude(attitude));

    /// <summary>Radians per second about the device's axes.</summary>
    public void SetGyroRotationRate(Vector3 radiansPerSecond, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.GyroRotationRate(radiansPerSecond));

    public void SetGyroGravity(Vector3 g, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.GyroGravity(g));

    public void SetGyroUserAcceleration(Vector3 g, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.GyroUserAcceleration(g));

    public void SetDeviceOrientation(DeviceOrientation orientation, long? atFrame = null) => Schedule(atFrame ?? NextFrame, InputEvent.DeviceOrientationChange(orientation));

    /// <summary>Adds a named axis or replaces the one of that name.</summary>
    /// <exception cref="ArgumentException">An empty name, a key that does not exist, or a negative or non-finite speed.</exception>
    public void DefineAxis(InputAxisSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrWhiteSpace(settings.Name))
        {
            throw new ArgumentException("An input axis needs a name.", nameof(settings));
        }

        foreach (var key in (ReadOnlySpan<Key>)[settings.NegativeKey, settings.PositiveKey, settings.AltNegativeKey, settings.AltPositiveKey])
        {
            if (!Enum.IsDefined(key))
            {
                throw new ArgumentException($"Input axis \"{settings.Name}\" names key {(int)key}, which does not exist.", nameof(settings));
            }
        }

        if (!(settings.Gravity >= 0f) || !float.IsFinite(settings.Gravity) || !(settings.Sensitivity >= 0f) || !float.IsFinite(settings.Sensitivity))
        {
            throw new ArgumentException($"Input axis \"{settings.Name}\" needs a gravity and a sensitivity of 0 or more units per second.", nameof(settings));
        }

        var existing = FindAxis(settings.Name);
        if (existing is not null)
        {
            existing.Settings = settings;
            existing.Reset();
            return;
        }

        axes.Add(new InputAxis(settings));
    }

    internal bool IsKeyHeld(Key key) => keyHeld[KeyIndex(key)];

    internal bool IsKeyDown(Key key) => keyDown[KeyIndex(key)];

    internal bool IsKeyUp(Key key) => keyUp[KeyIndex(key)];

    internal bool IsMouseHeld(int button) => mouseHeld[ButtonIndex(button)];

    internal bool IsMouseDown(int button) => mouseDown[ButtonIndex(button)];

    internal bool IsMouseUp(int button) => mouseUp[ButtonIndex(button)];

    internal InputAxis GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindAxis(name) ?? throw new ArgumentException($"Input axis \"{name}\" is not set up; the axes are {string.Join(", ", axes.ConvertAll(a => a.Name))}.", nameof(name));
    }

    /// <summary>The frame's snapshot: applies the events due, then derives phases, pointers and axes. Input stage.</summary>
    internal void TakeSnapshot()
    {
        var clock = host.Clock;
        var frame = clock.FrameCount;
        var now = clock.UnscaledTime;
        lastSnapshotFrame = frame;

        for (var i = 0; i < keysTouched.Count; i++)
        {
            var k = keysTouched[i];
            keyDown[k] = false;
            keyUp[k] = false;
            keyBlocked[k] = false;
        }

        keysTouched.Clear();
        AnyKeyDown = false;
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(mouseBlocked);
        mouseDelta = Vector2.Zero;
        scrollDelta = Vector2.Zero;

        // A finger reported as lifted (or cancelled) last frame is gone in this one.
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            var finger = fingers[i];
            if (!finger.IsDown)
            {
                fingers.RemoveAt(i);
                spareFingers.Push(finger);
                continue;
            }

            finger.Delta = Vector2.Zero;
            finger.IsChangedThisFrame = false;
            finger.IsBlocked = false;
        }

        ApplyDueEvents(frame, now);

        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (finger.IsChangedThisFrame)
            {
                continue;
            }

            if (finger.Delta != Vector2.Zero)
            {
                finger.Phase = TouchPhase.Moved;
                finger.DeltaTime = (float)(now - finger.LastChangeTime);
                finger.LastChangeTime = now;
            }
            else
            {
                finger.Phase = TouchPhase.Stationary;
                finger.DeltaTime = (float)(now - finger.LastChangeTime);
            }
        }

        BuildTouches();
        BuildPointers();
        for (var i = 0; i < axes.Count; i++)
        {
            axes[i].Update(keyHeld, clock.UnscaledDeltaTime);
        }
    }

    private void ApplyDueEvents(long frame, double now)
    {
        var due = 0;
        while (due < queue.Count && queue[due].Frame <= frame)
        {
            due++;
        }

        if (due == 0)
        {
            return;
        }

        deferred.Clear();
        for (var i = 0; i < due; i++)
        {
            var scheduled = queue[i];
            if (!TryApply(scheduled.Event, now))
            {
                deferred.Add(scheduled with { Frame = frame + 1 });
            }
        }

        queue.RemoveRange(0, due);

        // Deferred events were meant for earlier frames: they go before anything scheduled for the next one.
        for (var i = deferred.Count - 1; i >= 0; i--)
        {
            queue.Insert(0, deferred[i]);
        }
    }

    // Applies one event to the devices; false when it must wait for the next snapshot.
    private bool TryApply(InputEvent e, double now)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                return ApplyKey((int)e.Key, e.Kind == InputEventKind.KeyDown);
            case InputEventKind.TouchDown:
                return ApplyTouchDown(e.Id, e.Position, now);
            case InputEventKind.TouchMove:
                return ApplyTouchMove(e);
            case InputEventKind.TouchUp:
            case InputEventKind.TouchCancel:
                return ApplyTouchEnd(e, now);
            case InputEventKind.MouseMove:
                IsMousePresent = true;
                mouseDelta += e.Position - mousePosition;
                mousePosition = e.Position;
                return true;
            case InputEventKind.MouseDown:
            case InputEventKind.MouseUp:
                IsMousePresent = true;
                return ApplyMouseButton(e.Id, e.Kind == InputEventKind.MouseDown);
            case InputEventKind.Scroll:
                IsMousePresent = true;
                scrollDelta += e.Position;
                return true;
            case InputEventKind.Acceleration:
                Acceleration = e.Vector;
                return true;
            case InputEventKind.GyroAttitude:
                Gyro.DeviceAttitude = e.Rotation;
                return true;
            case InputEventKind.GyroRotationRate:
                Gyro.DeviceRotationRate = e.Vector;
                return true;
            case InputEventKind.GyroGravity:
                Gyro.DeviceGravity = e.Vector;
                return true;
            case InputEventKind.GyroUserAcceleration:
                Gyro.DeviceUserAcceleration = e.Vector;
                return true;
            case InputEventKind.DeviceOrientation:
                Orientation = e.Orientation;
                return true;
            default:
                Log.Warning($"Input event of kind {(int)e.Kind} is not known; it was dropped.");
                return true;
        }
    }

    private bool ApplyKey(int k, bool press)
    {
        if (keyBlocked[k])
        {
            return false;
        }

        if (keyHeld[k] == press)
        {
            // Pressing a held key, or releasing a free one, changes nothing.
            return true;
        }

        if (press ? keyUp[k] : keyDown[k])
        {
            keyBlocked[k] = true;
            return false;
        }

        if (!keyDown[k] && !keyUp[k])
        {
            keysTouched.Add(k);
        }

        keyHeld[k] = press;
        if (press)
        {
            keyDown[k] = true;
            keysHeldCount++;
            AnyKeyDown = true;
        }
        else
        {
            keyUp[k] = true;
            keysHeldCount--;
        }

        return true;
    }

    private bool ApplyMouseButton(int b, bool press)
    {
        if (mouseBlocked[b])
        {
            return false;
        }

        if (mouseHeld[b] == press)
        {
            return true;
        }

        if (press ? mouseUp[b] : mouseDown[b])
        {
            mouseBlocked[b] = true;
            return false;
        }

        mouseHeld[b] = press;
        if (press)
        {
            mouseDown[b] = true;
            AnyKeyDown = true;
        }
        else
        {
            mouseUp[b] = true;
        }

        return true;
    }

    private bool ApplyTouchDown(int fingerId, Vector2 position, double now)
    {
        var finger = FindFinger(fingerId);
        if (finger is not null)
        {
            if (finger.IsBlocked)
            {
                return false;
            }

            if (finger.IsChangedThisFrame && !finger.IsDown)
            {
                // The id lifted in this frame: the new touch begins in the next.
                finger.IsBlocked = true;
                return false;
            }

            Log.Warning($"Touch down of finger {fingerId} was ignored: that finger is already down.");
            return true;
        }

        finger = spareFingers.Count > 0 ? spareFingers.Pop() : new FingerState();
        finger.FingerId = fingerId;
        finger.Position = position;
        finger.Delta = Vector2.Zero;
        finger.Phase = TouchPhase.Began;
        finger.DeltaTime = 0f;
        finger.LastChangeTime = now;
        finger.IsChangedThisFrame = true;
        finger.IsBlocked = false;
        finger.IsSuppressed = !MultiTouchEnabled && HasVisibleFinger();
        var isQuickRepeat = now - lastTapTime <= MultiTapInterval
                            && Vector2.Distance(position, lastTapPosition) <= TapRadiusPixels;
        finger.TapCount = isQuickRepeat ? lastTapCount + 1 : 1;
        fingers.Add(finger);
        return true;
    }

    private bool ApplyTouchMove(InputEvent e)
    {
        var finger = FindFinger(e.Id);
        if (finger is not null && finger.IsBlocked)
        {
            return false;
        }

        if (finger is null || !finger.IsDown)
        {
            Log.Warning($"Touch move of finger {e.Id} was ignored: that finger is not down.");
            return true;
        }

        if (finger.IsChangedThisFrame)
        {
            // It began in this frame: the frame of Began reports where the finger came down.
            finger.IsBlocked = true;
            return false;
        }

        finger.Delta += e.Position - finger.Position;
        finger.Position = e.Position;
        return true;
    }

    private bool ApplyTouchEnd(InputEvent e, double now)
    {
        var finger = FindFinger(e.Id);
        if (finger is not null && finger.IsBlocked)
        {
            return false;
        }

        var what = e.Kind == InputEventKind.TouchUp ? "Touch up" : "Touch cancel";
        if (finger is null || !finger.IsDown)
        {
            Log.Warning($"{what} of finger {e.Id} was ignored: that finger is not down.");
            return true;
        }

        if (finger.IsChangedThisFrame)
        {
            // Began in this frame: it is seen down for one frame before it lifts.
            finger.IsBlocked = true;
            return false;
        }

        if (e.HasPosition)
        {
            finger.Delta += e.Position - finger.Position;
            finger.Position = e.Position;
        }

        finger.IsChangedThisFrame = true;
        finger.DeltaTime = (float)(now - finger.LastChangeTime);
        finger.LastChangeTime = now;
        if (e.Kind == InputEventKind.TouchUp)
        {
            finger.Phase = TouchPhase.Ended;
            lastTapTime = now;
            lastTapPosition = finger.Position;
            lastTapCount = finger.TapCount;
        }
        else
        {
            finger.Phase = TouchPhase.Canceled;
        }

        return true;
    }

    // A quarter of an inch: about a fingertip.
    private float TapRadiusPixels => Math.Max(1f, host.Display.Dpi) * 0.25f;

    private bool HasVisibleFinger()
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (!fingers[i].IsSuppressed)
            {
                return true;
            }
        }

        return false;
    }

    private FingerState? FindFinger(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].FingerId == fingerId)
            {
                return fingers[i];
            }
        }

        return null;
    }

    private InputAxis? FindAxis(string name)
    {
        for (var i = 0; i < axes.Count; i++)
        {
            if (string.Equals(axes[i].Name, name, StringComparison.Ordinal))
            {
                return axes[i];
            }
        }

        return null;
    }

    private void BuildTouches()
    {
        touchCount = 0;
        var singleFinger = !MultiTouchEnabled;
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (finger.IsSuppressed)
            {
                continue;
            }

            if (singleFinger && touchCount == 1)
            {
                // Multi-touch went off while several fingers were down: only the first stays reported.
                finger.IsSuppressed = true;
                continue;
            }

            if (touchCount == touches.Length)
            {
                Array.Resize(ref touches, touches.Length * 2);
            }

            touches[touchCount++] = new Touch(finger.FingerId, finger.Position, finger.Delta, finger.DeltaTime, finger.Phase, finger.TapCount);
        }
    }

    private void BuildPointers()
    {
        var needed = touchCount + 3;
        if (pointers.Length < needed)
        {
            Array.Resize(ref pointers, needed * 2);
        }

        pointerCount = 0;
        for (var i = 0; i < touchCount; i++)
        {
            var t = touches[i];
            pointers[pointerCount++] = new PointerState(
                t.FingerId,
                t.Position,
                t.DeltaPosition,
                isDown: t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary,
                wasPressedThisFrame: t.Phase == TouchPhase.Began,
                wasReleasedThisFrame: t.Phase == TouchPhase.Ended,
                isCanceled: t.Phase == TouchPhase.Canceled,
                isTouch: true,
                tapCount: t.TapCount);
        }

        if (!IsMousePresent)
        {
            return;
        }

        // The left button's pointer is always there, so an event system can follow the mouse hovering;
        // the other buttons appear while they are held or change.
        for (var b = 0; b < 3; b++)
        {
            if (b > 0 && !mouseHeld[b] && !mouseDown[b] && !mouseUp[b])
            {
                continue;
            }

            pointers[pointerCount++] = new PointerState(
                -1 - b,
                mousePosition,
                mouseDelta,
                isDown: mouseHeld[b],
                wasPressedThisFrame: mouseDown[b],
                wasReleasedThisFrame: mouseUp[b],
                isCanceled: false,
                isTouch: false,
                tapCount: 1);
        }
    }

    private static int KeyIndex(Key key)
    {
        if ((uint)key >= KeySlots)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key: use one of the Key values.");
        }

        return (int)key;
    }

    private static int ButtonIndex(int button) => InputEvent.EnsureButton(button);
}
