using Platform.Storage;

namespace Platform.Sdk.Consent;

/// <summary>
/// The consent platform's stand-in: starts as the <see cref="Script"/> says, opens one dialog at a time
/// (announced by <see cref="DialogOpened"/>), answers it by script or through
/// <see cref="AnswerPendingDialog"/>, and records calls and callbacks as SDK "consent". Each answer sets the
/// consent of the services and of the framework's purposes; given a record file, the answers are kept in
/// it across runs, and a start that finds them asks the player no more and reports them, as the player's
/// (<see cref="ConsentServiceStatus.IsExplicit"/>), in its ready status.
/// </summary>
public sealed class StandInConsentPlatformSdk : IConsentPlatformSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "consent";

    private const string ControllerId = "controller-standin-0001";

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly Dictionary<string, bool> consents = new(StringComparer.Ordinal);
    private readonly Dictionary<int, bool> purposes = [];
    private readonly string? recordFilePath;

    // Where a save writes the record; null when none was given. Off when another run holds it or it is no file.
    private readonly SavePlace? record;
    private readonly bool mayReadRecord;
    private string settingsId = string.Empty;
    private bool consentMediation;
    private bool isInitializeAsked;
    private volatile bool isInitialized;
    private bool shouldCollectConsent;

    // Whether the statuses are the player's answer (given, or read from the record file) rather than defaults.
    private bool holdsAnswer;
    private ConsentDialog? pendingDialog;
    private Action<ConsentUserResponse>? pendingDismiss;
    private SdkDelivery? scriptedAnswer;
    private bool isAnswered;

    /// <summary>
    /// Makes the stand-in on <paramref name="runtime"/>, with the default script unless one is given; the
    /// answers are kept in the JSON file <paramref name="recordFilePath"/>, or in memory for the run when null.
    /// </summary>
    public StandInConsentPlatformSdk(SdkRuntime runtime, ConsentScript? script = null, string? recordFilePath = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Script = script ?? new ConsentScript();
        this.recordFilePath = recordFilePath;
        record = recordFilePath is null ? null : SdkFiles.Open(runtime, recordFilePath, SdkName, "consent record", ConsentRecordFile.WhyNoRecord, out mayReadRecord);
    }

    /// <summary>Raised when a dialog opens, on the thread that asked for it, before the call returns.</summary>
    public event Action<ConsentDialog>? DialogOpened;

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public ConsentScript Script { get; }

    /// <inheritdoc/>
    public string SettingsId
    {
        get => settingsId;
        set
        {
            runtime.RecordCall(SdkName, "set_" + nameof(SettingsId), SdkArgument.Text("value", value));
            settingsId = value ?? string.Empty;
        }
    }

    /// <inheritdoc/>
    public bool ConsentMediation
    {
        get => consentMediation;
        set
        {
            runtime.RecordCall(SdkName, "set_" + nameof(ConsentMediation), SdkArgument.Flag("value", value));
            consentMediation = value;
        }
    }

    /// <inheritdoc/>
    public bool IsInitialized => isInitialized;

    /// <summary>The dialog on screen waiting for an answer, or null (also once an answer is on its way).</summary>
    public ConsentDialog? PendingDialog
    {
        get
        {
            lock (gate)
            {
                return isAnswered ? null : pendingDialog;
            }
        }
    }

    /// <summary>True when the platform would still ask the player (no answer given since it became ready).</summary>
    public bool ShouldCollectConsent
    {
        get
        {
            lock (gate)
            {
                return shouldCollectConsent;
            }
        }
    }

    /// <inheritdoc/>
    public void Initialize(Action<ConsentReadyStatus> onReady, Action<ConsentError> onError)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        ArgumentNullException.ThrowIfNull(onError);
        runtime.RecordCall(SdkName, nameof(Initialize), SdkArgument.Text("settingsId", settingsId), SdkArgument.Flag("consentMediation", consentMediation));
        bool hasStoredAnswer;
        lock (gate)
        {
            if (isInitializeAsked)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, "Initialize was called again; the platform starts once.");
                return;
            }

            isInitializeAsked = true;
            foreach (var (id, _) in Script.Services)
            {
                consents[id] = false;
            }

            foreach (var (id, _) in Script.Purposes)
            {
                purposes[id] = false;
            }

            hasStoredAnswer = LoadRecord();
            holdsAnswer = hasStoredAnswer;
        }

        var outcome = Script.Initialization;
        var message = Script.ErrorMessage;
        if (settingsId.Trim().Length == 0)
        {
            outcome = ConsentInitOutcome.Error;
            message = "The settings id is empty; set it before Initialize.";
        }

        if (outcome == ConsentInitOutcome.NeverAnswers)
        {
            return;
        }

        // The player answered in an earlier run: the platform has nothing more to ask.
        var shouldCollect = Script.ShouldCollectConsent && !hasStoredAnswer;
        Schedule(outcome == ConsentInitOutcome.Ready ? "OnReady" : "OnError", Script.InitializeLatency, () =>
        {
            if (outcome == ConsentInitOutcome.Error)
            {
                runtime.Log(SdkLogLevel.Error, SdkName, "Initialisation failed: " + message);
                runtime.RecordCallback(SdkName, "OnError", SdkArgument.Text("message", message));
                onError(new ConsentError(message));
                return;
            }

            lock (gate)
            {
                isInitialized = true;
                shouldCollectConsent = shouldCollect;
            }

            runtime.RecordCallback(SdkName, "OnReady", SdkArgument.Flag("shouldCollectConsent", shouldCollect));
            onReady(new ConsentReadyStatus(shouldCollect, GetConsents(), GetPurposes()));
        });
    }

    /// <inheritdoc/>
    public void ShowFirstLayer(Action<ConsentUserResponse> onDismiss)
    {
        runtime.RecordCall(SdkName, nameof(ShowFirstLayer));
        Open(new ConsentDialog(ConsentLayer.FirstLayer, false, runtime.Frame), onDismiss, Script.FirstLayerAnswer);
    }

    /// <inheritdoc/>
    public void ShowSecondLayer(bool showCloseButton, Action<ConsentUserResponse> onDismiss)
    {
        runtime.RecordCall(SdkName, nameof(ShowSecondLayer), SdkArgument.Flag("showCloseButton", showCloseButton));
        Open(new ConsentDialog(ConsentLayer.SecondLayer, showCloseButton, runtime.Frame), onDismiss, Script.SecondLayerAnswer);
    }

    /// <inheritdoc/>
    public IReadOnlyList<ConsentServiceStatus> GetConsents()
    {
        lock (gate)
        {
            return Script.Services.Select(s => new ConsentServiceStatus(s.TemplateId, s.Name, consents.GetValueOrDefault(s.TemplateId), holdsAnswer)).ToList();
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<ConsentPurposeStatus> GetPurposes()
    {
        lock (gate)
        {
            return Script.Purposes.Select(p => new ConsentPurposeStatus(p.Id, p.Name, purposes.GetValueOrDefault(p.Id))).ToList();
        }
    }

    /// <summary>
    /// Answers the dialog on screen as the player (the player program's built-in player, or a test):
    /// the dismissal callback follows in the next frame. <paramref name="choices"/> (service id to consent)
    /// and <paramref name="purposeChoices"/> (purpose number to consent) apply to
    /// <see cref="ConsentUserInteraction.SaveChoices"/>; what they leave out keeps its status. Returns false
    /// when no dialog waits. Call on the main thread.
    /// </summary>
    public bool AnswerPendingDialog(
        ConsentUserInteraction answer,
        IReadOnlyDictionary<string, bool>? choices = null,
        IReadOnlyDictionary<int, bool>? purposeChoices = null)
    {
        lock (gate)
        {
            if (pendingDialog is null || isAnswered)
            {
                return false;
            }

            // The player was quicker than the script.
            scriptedAnswer?.Cancel();
            scriptedAnswer = null;
            isAnswered = true;
        }

        runtime.RecordCall(SdkName, nameof(AnswerPendingDialog), SdkArgument.Plain("answer", answer));
        ScheduleAnswer(answer, SdkLatency.NextFrame, choices, purposeChoices);
        return true;
    }

    private void Open(ConsentDialog dialog, Action<ConsentUserResponse> onDismiss, ConsentUserInteraction? scripted)
    {
        ArgumentNullException.ThrowIfNull(onDismiss);
        lock (gate)
        {
            if (!isInitialized)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"{dialog.Layer} asked before the platform is ready; nothing is shown.");
                return;
            }

            if (pendingDialog is not null)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"{dialog.Layer} asked while {pendingDialog.Layer} is open; nothing more is shown.");
                return;
            }

            pendingDialog = dialog;
            pendingDismiss = onDismiss;
            isAnswered = false;
        }

        DialogOpened?.Invoke(dialog);
        if (scripted is { } answer)
        {
            var delivery = ScheduleAnswer(answer, Script.AnswerLatency, Script.SavedChoices, Script.SavedPurposeChoices);
            lock (gate)
            {
                scriptedAnswer = delivery;
            }
        }
    }

    private SdkDelivery ScheduleAnswer(
        ConsentUserInteraction answer,
        SdkLatency latency,
        IReadOnlyDictionary<string, bool>? choices,
        IReadOnlyDictionary<int, bool>? purposeChoices)
    {
        var saved = choices is null ? null : new Dictionary<string, bool>(choices, StringComparer.Ordinal);
        var savedPurposes = purposeChoices is null ? null : new Dictionary<int, bool>(purposeChoices);
        return Schedule("OnDismiss", latency, () =>
        {
            Action<ConsentUserResponse>? dismiss;
            lock (gate)
            {
                dismiss = pendingDismiss;
                pendingDialog = null;
                pendingDismiss = null;
                scriptedAnswer = null;
                isAnswered = false;
                Apply(consents, answer, saved);
                Apply(purposes, answer, savedPurposes);
                if (answer != ConsentUserInteraction.NoInteraction)
                {
                    shouldCollectConsent = false;
                    holdsAnswer = true;
                    SaveRecord();
                }
            }

            var response = new ConsentUserResponse(answer, GetConsents(), GetPurposes(), ControllerId);
            runtime.RecordCallback(SdkName, "OnDismiss", SdkArgument.Plain("userInteraction", answer));
            dismiss?.Invoke(response);
        });
    }

    /// <summary>Applies an answer to the consents of services or of purposes. Call under the lock.</summary>
    private static void Apply<TId>(Dictionary<TId, bool> statuses, ConsentUserInteraction answer, Dictionary<TId, bool>? choices)
        where TId : notnull
    {
        foreach (var id in statuses.Keys.ToList())
        {
            statuses[id] = answer switch
            {
                ConsentUserInteraction.AcceptAll => true,
                ConsentUserInteraction.DenyAll => false,
                ConsentUserInteraction.SaveChoices when choices is not null && choices.TryGetValue(id, out var choice) => choice,
                _ => statuses[id],
            };
        }
    }

    /// <summary>Reads the answers of an earlier run from the record file; true when there were some. Call under the lock.</summary>
    private bool LoadRecord()
    {
        if (recordFilePath is null || record is null || !mayReadRecord)
        {
            return false;
        }

        if (ConsentRecordFile.TryLoad(record, consents, purposes, out var problem))
        {
            return true;
        }

        // Another run's record is left as it is: that run may be writing it.
        if (problem is not null && !record.State.IsOverForTheRun)
        {
            // Set aside, never silently discarded: the player is asked again.
            var aside = record.SetAside("the damaged record there could not be moved aside", out var failure);
            var outcome = aside is not null ? $"it was moved to \"{aside}\"" : $"it could not be moved aside ({failure!.Message})";
            runtime.Log(SdkLogLevel.Error, SdkName, $"The consent record \"{recordFilePath}\" is damaged ({problem}); {outcome}, and consent is asked again.");
        }

        return false;
    }

    /// <summary>Keeps the answers in the record file; a failed write is reported and the answers hold for this run only. Call under the lock.</summary>
    private void SaveRecord()
    {
        if (record is null)
        {
            return;
        }

        try
        {
            if (!SdkFiles.TryWrite(runtime, SdkName, "consent record", record, ConsentRecordFile.ToJson(consents, purposes), out var whyNot) && whyNot is not null)
            {
                runtime.Log(SdkLogLevel.Error, SdkName, $"The consent record \"{recordFilePath}\" was not written: {whyNot}, and writing would replace it; the answer holds for this run only.");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            runtime.Log(SdkLogLevel.Error, SdkName, $"The consent record \"{recordFilePath}\" could not be written ({exception.Message}); the answer holds for this run only.");
        }
    }

    private SdkDelivery Schedule(string callback, SdkLatency latency, Action action) =>
        runtime.Schedule(SdkName + "." + callback, latency, Script.CallbackThread, action);
}
