namespace Platform.Sdk.InGameAds;

/// <summary>
/// The in-game 3D ads SDK's stand-in: sessions and units follow the <see cref="Script"/>, notifications
/// come on the SDK thread (unless scripted otherwise), and calls and notifications are recorded as
/// SDK "ads3d". The API key is recorded masked.
/// </summary>
public sealed class StandInInGameAdsSdk : IInGameAdsSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "ads3d";

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly List<InGameAdUnit> units = [];
    private readonly HashSet<string> activeUnitIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> deliveredUnitIds = new(StringComparer.Ordinal);

    // Units whose current ad has been counted as viewed: one impression per delivery, however many
    // times the unit is reported in view afterwards.
    private readonly HashSet<string> viewedUnitIds = new(StringComparer.Ordinal);
    private bool isStarting;
    private bool isSessionActive;
    private bool isSandboxMode;
    private object? mainCamera;

    // A new session makes every delivery of the old one stale.
    private int session;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>, with the default script unless one is given.</summary>
    public StandInInGameAdsSdk(SdkRuntime runtime, InGameAdsScript? script = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Script = script ?? new InGameAdsScript();
    }

    /// <inheritdoc/>
    public event Action? SessionActivated;

    /// <inheritdoc/>
    public event Action? SessionActivationFailed;

    /// <inheritdoc/>
    public event Action? SessionTerminated;

    /// <inheritdoc/>
    public event Action<InGameAdUnit>? AdDelivered;

    /// <inheritdoc/>
    public event Action<InGameAdUnit>? UnitActivated;

    /// <inheritdoc/>
    public event Action<InGameAdUnit>? UnitActivationFailed;

    /// <inheritdoc/>
    public event Action<InGameAdUnit>? UnitDeactivated;

    /// <inheritdoc/>
    public event Action<InGameAdUnit>? UnitViewed;

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public InGameAdsScript Script { get; }

    /// <inheritdoc/>
    public bool IsSessionActive
    {
        get
        {
            lock (gate)
            {
                return isSessionActive;
            }
        }
    }

    /// <inheritdoc/>
    public bool IsSandboxMode
    {
        get
        {
            lock (gate)
            {
                return isSandboxMode;
            }
        }
    }

    /// <inheritdoc/>
    public object? MainCamera
    {
        get
        {
            lock (gate)
            {
                return mainCamera;
            }
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<InGameAdUnit> Units
    {
        get
        {
            lock (gate)
            {
                return [.. units];
            }
        }
    }

    /// <summary>The settings of the latest <see cref="Init"/> (platform, personal-data switch, user data), or null.</summary>
    public (InGameAdsPlatform Platform, bool RestrictPersonalData, InGameAdsUserData UserData)? LastStart { get; private set; }

    /// <inheritdoc/>
    public bool CheckApiKey(string apiKey)
    {
        runtime.RecordCall(SdkName, nameof(CheckApiKey), SdkArgument.Secret("apiKey", apiKey));
        return IsAccepted(apiKey);
    }

    /// <inheritdoc/>
    public void SetSandboxMode(bool isSandboxMode)
    {
        runtime.RecordCall(SdkName, nameof(SetSandboxMode), SdkArgument.Flag("isSandboxMode", isSandboxMode));
        lock (gate)
        {
            this.isSandboxMode = isSandboxMode;
        }
    }

    /// <inheritdoc/>
    public void Init(string apiKey, InGameAdsPlatform platform, bool restrictPersonalData, InGameAdsUserData userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        runtime.RecordCall(
            SdkName,
            nameof(Init),
            SdkArgument.Secret("apiKey", apiKey),
            SdkArgument.Plain("platform", platform),
            SdkArgument.Flag("restrictPersonalData", restrictPersonalData),
            SdkArgument.Plain("ageSegment", userData.AgeSegment),
            SdkArgument.Plain("gender", userData.Gender));
        int current;
        lock (gate)
        {
            if (isSessionActive || isStarting)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, "Init while a session runs or starts is ignored; terminate the session first.");
                return;
            }

            isStarting = true;
            current = ++session;
            LastStart = (platform, restrictPersonalData, userData);
        }

        var accepted = IsAccepted(apiKey);
        if (!accepted)
        {
            runtime.Log(SdkLogLevel.Error, SdkName, $"The API key {SdkSecret.Mask(apiKey)} is missing or refused; the session cannot start.");
        }

        var outcome = accepted ? Script.Session : InGameAdsSessionOutcome.FailsToActivate;
        if (outcome == InGameAdsSessionOutcome.NeverAnswers)
        {
            return;
        }

        Schedule("OnSessionActivated", Script.SessionLatency, current, () =>
        {
            List<InGameAdUnit> toActivate;
            lock (gate)
            {
                isStarting = false;
                isSessionActive = outcome == InGameAdsSessionOutcome.Activates;
                toActivate = isSessionActive ? [.. units] : [];
            }

            if (outcome != InGameAdsSessionOutcome.Activates)
            {
                runtime.RecordCallback(SdkName, "OnSessionActivationFailed");
                SessionActivationFailed?.Invoke();
                return;
            }

            foreach (var unit in toActivate)
            {
                ActivateUnit(unit, current);
            }

            runtime.RecordCallback(SdkName, "OnSessionActivated", SdkArgument.Flag("sandbox", IsSandboxMode));
            SessionActivated?.Invoke();
        });
    }

    /// <inheritdoc/>
    public void SetMainCamera(object? camera)
    {
        runtime.RecordCall(SdkName, nameof(SetMainCamera), SdkArgument.Text("camera", camera?.ToString()));
        lock (gate)
        {
            mainCamera = camera;
        }
    }

    /// <inheritdoc/>
    public void Terminate()
    {
        runtime.RecordCall(SdkName, nameof(Terminate));
        List<InGameAdUnit> toDeactivate;
        lock (gate)
        {
            if (!isSessionActive && !isStarting)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, "Terminate without a session does nothing.");
                return;
            }

            var wasActive = isSessionActive;
            isSessionActive = false;
            isStarting = false;
            session++;
            toDeactivate = units.Where(u => activeUnitIds.Contains(u.Id)).ToList();
            activeUnitIds.Clear();
            deliveredUnitIds.Clear();
            viewedUnitIds.Clear();
            if (!wasActive)
            {
                // A start still out is abandoned: its notification never comes.
                return;
            }
        }

        // The end of a session is told even when a new one starts before it is delivered.
        foreach (var unit in toDeactivate)
        {
            Raise("OnUnitDeactivated", SdkLatency.NextFrame, null, unit, () => UnitDeactivated);
        }

        Schedule("OnSessionTerminated", SdkLatency.NextFrame, null, () =>
        {
            runtime.RecordCallback(SdkName, "OnSessionTerminated");
            SessionTerminated?.Invoke();
        });
    }

    /// <inheritdoc/>
    public void RegisterUnit(InGameAdUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        runtime.RecordCall(SdkName, nameof(RegisterUnit), SdkArgument.Text("id", unit.Id), SdkArgument.Text("name", unit.Name));
        int current;
        bool activate;
        lock (gate)
        {
            if (units.Any(u => u.Id == unit.Id))
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"Unit \"{unit.Id}\" is already registered.");
                return;
            }

            units.Add(unit);
            activate = isSessionActive;
            current = session;
        }

        if (activate)
        {
            ActivateUnit(unit, current);
        }
    }

    /// <inheritdoc/>
    public void UnregisterUnit(InGameAdUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        runtime.RecordCall(SdkName, nameof(UnregisterUnit), SdkArgument.Text("id", unit.Id));
        bool wasActive;
        lock (gate)
        {
            if (units.RemoveAll(u => u.Id == unit.Id) == 0)
            {
                return;
            }

            wasActive = activeUnitIds.Remove(unit.Id);
            deliveredUnitIds.Remove(unit.Id);
            viewedUnitIds.Remove(unit.Id);
        }

        if (wasActive)
        {
            Raise("OnUnitDeactivated", SdkLatency.NextFrame, null, unit, () => UnitDeactivated);
        }
    }

    /// <summary>
    /// Reports that the player looks at a unit (for a host component that knows what the camera sees):
    /// the viewed notification follows in the next frame when the unit has an ad not yet counted as
    /// viewed and a camera is set. Returns false otherwise, without recording anything, so a component
    /// may report every frame while the unit is in view. Main thread.
    /// </summary>
    public bool ReportUnitInView(InGameAdUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        int current;
        lock (gate)
        {
            if (!isSessionActive || mainCamera is null || !deliveredUnitIds.Contains(unit.Id) || !viewedUnitIds.Add(unit.Id))
            {
                return false;
            }

            current = session;
        }

        runtime.RecordCall(SdkName, nameof(ReportUnitInView), SdkArgument.Text("id", unit.Id));
        Raise("OnUnitViewed", SdkLatency.NextFrame, current, unit, () => UnitViewed);
        return true;
    }

    private bool IsAccepted(string? apiKey) => !string.IsNullOrEmpty(apiKey) && Script.AcceptsApiKey;

    private void ActivateUnit(InGameAdUnit unit, int current)
    {
        if (Script.FailingUnitIds.Contains(unit.Id))
        {
            Raise("OnUnitActivationFailed", Script.UnitActivationLatency, current, unit, () => UnitActivationFailed);
            return;
        }

        Schedule("OnUnitActivated", Script.UnitActivationLatency, current, () =>
        {
            lock (gate)
            {
                if (!units.Contains(unit))
                {
                    return;
                }

                activeUnitIds.Add(unit.Id);
            }

            Schedule("OnAdDelivered", Script.DeliveryLatency, current, () => Deliver(unit, current));
            runtime.RecordCallback(SdkName, "OnUnitActivated", SdkArgument.Text("id", unit.Id));
            UnitActivated?.Invoke(unit);
        });
    }

    private void Deliver(InGameAdUnit unit, int current)
    {
        lock (gate)
        {
            if (!activeUnitIds.Contains(unit.Id))
            {
                return;
            }

            deliveredUnitIds.Add(unit.Id);
            viewedUnitIds.Remove(unit.Id);
        }

        if (Script.ViewLatency is { } viewLatency)
        {
            Schedule("OnUnitViewed", viewLatency, current, () =>
            {
                lock (gate)
                {
                    // Nothing is seen without a camera, nor after the unit left, nor twice.
                    if (mainCamera is null || !deliveredUnitIds.Contains(unit.Id) || !viewedUnitIds.Add(unit.Id))
                    {
                        return;
                    }
                }

                runtime.RecordCallback(SdkName, "OnUnitViewed", SdkArgument.Text("id", unit.Id));
                UnitViewed?.Invoke(unit);
            });
        }

        runtime.RecordCallback(SdkName, "OnAdDelivered", SdkArgument.Text("id", unit.Id));
        AdDelivered?.Invoke(unit);
    }

    private void Raise(string name, SdkLatency latency, int? current, InGameAdUnit unit, Func<Action<InGameAdUnit>?> handlers) =>
        Schedule(name, latency, current, () =>
        {
            runtime.RecordCallback(SdkName, name, SdkArgument.Text("id", unit.Id));
            handlers()?.Invoke(unit);
        });

    /// <summary>Schedules a notification of session <paramref name="current"/>, or of no session in particular when null.</summary>
    private void Schedule(string name, SdkLatency latency, int? current, Action action) =>
        runtime.Schedule(SdkName + "." + name, latency, Script.CallbackThread, () =>
        {
            // Terminating or restarting makes what the old session still had scheduled stale.
            lock (gate)
            {
                if (current is { } number && number != session)
                {
                    return;
                }
            }

            action();
        });
}
