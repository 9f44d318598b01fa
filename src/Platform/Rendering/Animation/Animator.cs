/*
 * Compiles an authored controller into flat arrays of layers, states and transitions, with names
 * resolved to indices, and then runs those arrays frame by frame. Calls that need them go through
 * EnsureBound first, which rebuilds them in Bind when the controller differs from the one last
 * compiled. Tick steps each layer, where Step advances times, picks a transition and starts or
 * ends a fade, and then ApplyClips writes the blended pose once for all layers. Play and CrossFade
 * find their target through TryFind and change the same Layer fields that Step reads. Parameter
 * calls meet in TryParameter, and the values they store are what ConditionsHold tests in the next
 * step.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: per layer one current state (and, during a cross-fade, the
/// next one) whose normalised time advances in <c>Tick</c> with scaled time × <see cref="Speed"/> × the
/// state's speed; transitions are taken by their conditions on the parameters and their exit times.
/// Parameters (float, integer, bool, trigger) are set and read by name or by <see cref="StringToHash"/> id.
/// States with clips apply them to this object and those below it. A state entered during a frame starts
/// to run in the next one. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    // Exit times and transition ends within this much count as reached (float frame times add up short).
    private const double Tolerance = 1e-5;

    [Authored]
    private AnimatorController? controller;

    [Authored]
    private float speed = 1f;

    /// <summary>
    /// A position here is the layerIndex of the public calls. Bind skips null authored layers, so
    /// they take no index, and it replaces the whole array, so a Layer must not be kept across a
    /// bind.
    /// </summary>
    private Layer[] layers = [];
    /// <summary>
    /// The elements are structs, so a write has to go through the array element; changing a copied
    /// Parameter would be lost.
    /// </summary>
    private Parameter[] parameters = [];
    /// <summary>
    /// Maps the StringToHash id of a name to its position in parameters. It has to be filled before
    /// layers are compiled, because CompileTransitions looks condition parameters up in it.
    /// </summary>
    private readonly Dictionary<int, int> parameterIndex = new();
    private readonly HashSet<int> reportedParameters = new();
    /// <summary>
    /// The controller that layers and parameters were built from. EnsureBound compares only this
    /// reference, so edits inside the same controller take effect only after another Bind, for
    /// instance by assigning Controller again.
    /// </summary>
    private AnimatorController? boundController;
    /// <summary>
    /// Made by the first ApplyClips that has clips to apply. It belongs to this object's Transform
    /// and not to the controller, so Bind leaves it in place.
    /// </summary>
    private ClipSampler? sampler;

    /// <summary>The state machine; setting it starts every layer afresh in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller.OrNull();
        set
        {
            controller = value;
            // Binds without comparing, so assigning the controller already in use also restarts
            // its layers and resets its parameters.
            Bind();
        }
    }

    /// <summary>Factor on the time of every state (0 holds them).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The number of layers of the controller (0 without one).</summary>
    public int LayerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    /// <summary>The number of parameters of the controller.</summary>
    public int ParameterCount
    {
        get
        {
            EnsureBound();
            return parameters.Length;
        }
    }

    /// <summary>
    /// The id of a state or parameter name: a fixed 32-bit hash of its characters (the same in every run),
    /// for the id forms of the calls below.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // FNV-1a over the UTF-16 code units.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        // The cast keeps the bits, so an id can be negative and its sign means nothing. For
        // example "a" hashes to 0xE40C292C, which is returned as -468965076.
        return unchecked((int)hash);
    }

    /// <summary>The name of layer <paramref name="layerIndex"/>.</summary>
    public string GetLayerName(int layerIndex) => LayerAt(layerIndex)?.Name ?? string.Empty;

    /// <summary>The index of the layer named <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
        {
            if (string.Equals(layers[i].Name, layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>True when layer <paramref name="layerIndex"/> has a state of that name id (short or "layer.state").</summary>
    public bool HasState(int layerIndex, int stateId) => LayerAt(layerIndex) is { } layer && layer.Find(stateId) >= 0;

    /// <summary>
    /// The string forms hash the name and pass it along only so that a warning can quote it; the id
    /// forms pass null and the warning shows the number.
    /// </summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);

    public void SetTrigger(int id) => SetTrigger(id, null, true);

    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);

    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    /// <summary>
    /// Plays a state at once, ending any cross-fade on its layer. <paramref name="layer"/> -1 takes the first
    /// layer with a state of that name ("layer.state" names one layer). A finite
    /// <paramref name="normalizedTime"/> sets the state's time; otherwise a state already playing keeps its
    /// time and another starts at 0. An unknown state gives a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>As <see cref="Play(string, int, float)"/>, by state id.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades to a state over <paramref name="normalizedTransitionDuration"/> lengths of the state now
    /// playing, the new state starting at <paramref name="normalizedTimeOffset"/> (0 when not finite).
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        // The offset goes through unchecked, since the private overload turns its default of
        // negative infinity into a start at 0.
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, fixedDuration: false, layer, normalizedTimeOffset, stateName);
    }

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds, the new state starting at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CrossFade(StringToHash(stateName), fixedTransitionDuration, fixedDuration: true, layer, fixedTimeOffset, stateName, offsetInSeconds: true);
    }

    /// <summary>What layer <paramref name="layerIndex"/> plays (the state being left, during a cross-fade); the default value without one.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
        => LayerAt(layerIndex) is { Current: >= 0 } layer ? Info(layer, layer.Current, layer.CurrentTime) : default;

    /// <summary>The state a cross-fade on layer <paramref name="layerIndex"/> goes to; the default value when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
        => LayerAt(layerIndex) is { Next: >= 0 } layer ? Info(layer, layer.Next, layer.NextTime) : default;

    /// <summary>True while a cross-fade runs on layer <paramref name="layerIndex"/>.</summary>
    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex) is { Next: >= 0 };

    /// <inheritdoc/>
    protected internal override void OnCreated() => EnsureBound();

    /// <inheritdoc/>
    protected internal override void Tick()
    {
        EnsureBound();
        var dt = global::Platform.Timing.Time.DeltaTime * speed;
        // Written as a negated test so that NaN is turned away along with zero and negative
        // products. Nothing is stepped then, transitions included: with Speed 0 a parameter change
        // is acted on only once time runs again.
        if (!(dt > 0f) || layers.Length == 0)
        {
            return;
        }

        var frame = global::Platform.Timing.Time.FrameCount;
        var anyClips = false;
        foreach (var layer in layers)
        {
            // Skips layers without a state and those that Play or CrossFade touched in this frame.
            // A skipped layer is still drawn by ApplyClips when another layer with clips was
            // stepped.
            if (layer.Current < 0 || layer.EnteredFrame == frame)
            {
                continue;
            }

            Step(layer, dt);
            anyClips |= layer.HasClips;
        }

        if (anyClips)
        {
            ApplyClips();
        }
    }

    /// <summary>
    /// Moves one layer on by dt seconds. While a fade runs, transitions are not looked at, so
    /// conditions cannot interrupt it; only Play and CrossFade can. The step that ends a fade
    /// returns as well, so the state reached is first tested for transitions in the following step.
    /// </summary>
    private void Step(Layer layer, float dt)
    {
        if (layer.Next >= 0)
        {
            layer.CurrentTime = Advance(layer.States[layer.Current], layer.CurrentTime, dt);
            layer.NextTime = Advance(layer.States[layer.Next], layer.NextTime, dt);
            // dt already includes the animator's Speed, so at Speed 2 a fade of 0.5 seconds is
            // over after 0.25 seconds of frame time.
            layer.TransitionElapsed += dt;
            if (layer.TransitionElapsed >= layer.TransitionDuration - Tolerance)
            {
                layer.Current = layer.Next;
                layer.CurrentTime = layer.NextTime;
                layer.Next = -1;
            }

            return;
        }

        var state = layer.States[layer.Current];
        var before = layer.CurrentTime;
        layer.CurrentTime = Advance(state, before, dt);
        // Any-state transitions go first, and the state's own are tried only when none of those is
        // chosen. Both get the time before and after this step, because an exit time in a loop is
        // found by its crossing.
        var chosen = Choose(layer, layer.AnyState, state, before, layer.CurrentTime, fromAnyState: true)
            ?? Choose(layer, state.Transitions, state, before, layer.CurrentTime, fromAnyState: false);
        if (chosen is not null)
        {
            // Clears the triggers before the next layer is stepped. Layers run in array order, so
            // a trigger used by layer 0 no longer holds for layer 1 in the same Tick.
            ConsumeTriggers(chosen);
            // A relative duration is a fraction of the length of the state being left: 0.25 of a 2
            // second state is 0.5 seconds. A state of length 0 gives 0, which BeginTransition
            // treats as an immediate switch.
            var duration = chosen.HasFixedDuration ? chosen.Duration : chosen.Duration * state.Length;
            BeginTransition(layer, chosen.Destination, duration, chosen.Offset);
        }
    }

    /// <summary>
    /// Returns the new time in laps, without wrapping it: 2.25 is a quarter into the third lap, and
    /// a negative state speed can take it below 0. With dt 0.02, speed 1 and length 2 the time
    /// grows by 0.01.
    /// </summary>
    private static double Advance(CompiledState state, double normalizedTime, float dt)
    {
        if (!(state.Length > 0f))
        {
            // A state without length is over as soon as it runs.
            return Math.Max(normalizedTime, 1.0);
        }

        return normalizedTime + (dt * state.Speed / state.Length);
    }

    /// <summary>
    /// Returns the first transition in authored order that may be taken, or null, so order is
    /// priority. From the any-state list, a transition back to the current state is passed over
    /// unless it allows that; otherwise a lasting condition could restart the state again and
    /// again.
    /// </summary>
    private CompiledTransition? Choose(Layer layer, CompiledTransition[] transitions, CompiledState state, double before, double now, bool fromAnyState)
    {
        foreach (var transition in transitions)
        {
            if (transition.Destination < 0 || (fromAnyState && transition.Destination == layer.Current && !transition.CanTransitionToSelf))
            {
                continue;
            }

            if (transition.HasExitTime && !ReachedExitTime(state, transition.ExitTime, before, now))
            {
                continue;
            }

            if (ConditionsHold(transition))
            {
                return transition;
            }
        }

        return null;
    }

    private static bool ReachedExitTime(CompiledState state, float exitTime, double before, double now)
    {
        // With exit time 0.75, a step from 1.70 to 1.80 lifts the floor from 0 to 1 and counts;
        // the step from 1.80 to 1.90 stays at 1 and does not. If the conditions fail at the
        // crossing, the transition waits for the next lap, at 2.75. Time running backwards does
        // not count here.
        if (state.Loop && exitTime < 1f)
        {
            // Once in every loop: the time crossed exitTime + k for some whole k during this step.
            return now > before && Math.Floor(now - exitTime + Tolerance) > Math.Floor(before - exitTime + Tolerance);
        }

        // For states that do not loop, and for exit times of 1 or more, this stays true once
        // reached, so a condition may come true later and still let the transition through. An
        // exit time of 2.5 on a looping state is reached in its third lap.
        return now >= exitTime - Tolerance;
    }

    /// <summary>
    /// All conditions must hold. An empty list holds too, so a transition without conditions
    /// depends on its exit time alone, or is taken at the first step if it has none. Triggers are
    /// only read here; ConsumeTriggers clears them once a transition is chosen.
    /// </summary>
    private bool ConditionsHold(CompiledTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Parameter < 0)
            {
                return false;
            }

            var p = parameters[condition.Parameter];
            // If and IfNot read the Bool slot, which stays false for float and integer parameters,
            // so on those If fails and IfNot holds. For integers, equality rounds the threshold
            // with halves going to the even number (2.5 becomes 2), while Greater and Less use it
            // unrounded, so 3 is greater than 2.5.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => p.Bool,
                AnimatorConditionMode.IfNot => !p.Bool,
                AnimatorConditionMode.Greater => p.Type == AnimatorParameterType.Int ? p.Int > condition.Threshold : p.Float > condition.Threshold,
                AnimatorConditionMode.Less => p.Type == AnimatorParameterType.Int ? p.Int < condition.Threshold : p.Float < condition.Threshold,
                AnimatorConditionMode.Equals => p.Type == AnimatorParameterType.Int ? p.Int == (int)MathF.Round(condition.Threshold) : p.Float == condition.Threshold,
                AnimatorConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? p.Int != (int)MathF.Round(condition.Threshold) : p.Float != condition.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Runs only for a transition that Step takes. Play and CrossFade do not come through here, so
    /// they leave triggers set.
    /// </summary>
    private void ConsumeTriggers(CompiledTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Parameter >= 0 && parameters[condition.Parameter].Type == AnimatorParameterType.Trigger)
            {
                parameters[condition.Parameter].Bool = false;
            }
        }
    }

    private void BeginTransition(Layer layer, int destination, float durationSeconds, float offset)
    {
        var start = float.IsFinite(offset) ? offset : 0f;
        // The negated test sends NaN, as well as zero, down the immediate switch. A layer without
        // a current state has nothing to fade from and switches too. With Next at -1, the old
        // elapsed time and duration are no longer read.
        if (!(durationSeconds > 0f) || layer.Current < 0)
        {
            layer.Current = destination;
            layer.CurrentTime = start;
            layer.Next = -1;
            return;
        }

        layer.Next = destination;
        layer.NextTime = start;
        layer.TransitionElapsed = 0f;
        layer.TransitionDuration = durationSeconds;
    }

    private void Play(int stateId, int layerIndex, float normalizedTime, string? stateName)
    {
        if (!TryFind(stateId, layerIndex, stateName, nameof(Play), out var layer, out var state))
        {
            return;
        }

        // Must be worked out before Current is overwritten. During a fade Current is the state
        // being left: playing that one without a time drops the fade and keeps its time, while
        // playing the fade's target starts it at 0.
        var keep = layer.Current == state && !float.IsFinite(normalizedTime);
        layer.Next = -1;
        if (!keep)
        {
            layer.CurrentTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        }

        layer.Current = state;
        layer.EnteredFrame = Host.CurrentOrNull?.FrameCount ?? -1;
        // Tick will not step this layer again in this frame, so the new pose is applied here
        // instead of a frame later.
        ApplyClips();
    }

    private void CrossFade(int stateId, float duration, bool fixedDuration, int layerIndex, float offset, string? stateName, bool offsetInSeconds = false)
    {
        if (!TryFind(stateId, layerIndex, stateName, nameof(CrossFade), out var layer, out var state))
        {
            return;
        }

        var target = layer.States[state];
        var start = float.IsFinite(offset) ? offset : 0f;
        // State times are fractions, so an offset in seconds is divided by the target's length:
        // 0.5 seconds into a 2 second state starts at 0.25. A target without length starts at 0,
        // which also avoids the division by zero.
        if (offsetInSeconds)
        {
            start = target.Length > 0f ? start / target.Length : 0f;
        }

        // Uses the length of Current before an interrupted fade moves it below, so a relative
        // duration is measured on the state that was being left: 0.25 of a 4 second state is 1
        // second.
        var seconds = fixedDuration || layer.Current < 0 ? duration : duration * layer.States[layer.Current].Length;
        if (layer.Current == state && layer.Next < 0)
        {
            // Fading a state into itself restarts it.
            layer.CurrentTime = start;
            layer.EnteredFrame = Host.CurrentOrNull?.FrameCount ?? -1;
            return;
        }

        // When the interrupted fade was heading for the requested state, Current and Next end up
        // naming the same state. That works because each side keeps its own time.
        if (layer.Next >= 0)
        {
            // A cross-fade that interrupts another fades from where that one was heading.
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
            layer.Next = -1;
        }

        BeginTransition(layer, state, seconds, start);
        layer.EnteredFrame = Host.CurrentOrNull?.FrameCount ?? -1;
    }

    /// <summary>
    /// Finds a state by its short or full id, in one layer or, for any negative layerIndex, in the
    /// first layer that has it. On false a warning has been logged and layer may be null, so
    /// callers must return without using it. An index past the end gives the same warning as an
    /// unknown state.
    /// </summary>
    private bool TryFind(int stateId, int layerIndex, string? stateName, string call, out Layer layer, out int state)
    {
        EnsureBound();
        layer = null!;
        state = -1;
        if (layerIndex >= 0)
        {
            if (layerIndex < layers.Length)
            {
                layer = layers[layerIndex];
                state = layer.Find(stateId);
            }
        }
        else
        {
            foreach (var candidate in layers)
            {
                state = candidate.Find(stateId);
                if (state >= 0)
                {
                    layer = candidate;
                    break;
                }
            }
        }

        if (state < 0)
        {
            var what = stateName is null ? $"state id {stateId}" : $"state \"{stateName}\"";
            Log.Warning(
                controller.IsAlive()
                    ? $"Animator.{call} on \"{Name}\": {what} was not found{(layerIndex >= 0 ? $" in layer {layerIndex}" : string.Empty)}."
                    : $"Animator.{call} on \"{Name}\": the animator has no controller.",
                this);
            return false;
        }

        return true;
    }

    private AnimatorStateInfo Info(Layer layer, int stateIndex, double normalizedTime)
    {
        var state = layer.States[stateIndex];
        return new AnimatorStateInfo(layer.Name, state.Name, state.Tag, state.ShortHash, state.FullHash, (float)normalizedTime, state.Length, state.Loop, state.Speed, speed);
    }

    private Layer? LayerAt(int layerIndex)
    {
        EnsureBound();
        // As an unsigned number -1 becomes 4294967295, so one comparison turns away negative
        // indices and those past the end. The null returned makes the public readers answer with
        // their defaults.
        return (uint)layerIndex < (uint)layers.Length ? layers[layerIndex] : null;
    }

    /// <summary>
    /// Gathers the weighted samples of all layers that have clips and writes them with a single
    /// Apply at the end. The first loop returns early when no layer has a clip, so no sampler is
    /// made for a controller that only tracks states.
    /// </summary>
    private void ApplyClips()
    {
        var any = false;
        foreach (var layer in layers)
        {
            any |= layer.HasClips;
        }

        if (!any)
        {
            return;
        }

        var clips = sampler ??= new ClipSampler(Transform);
        foreach (var layer in layers)
        {
            if (layer.Current < 0 || !layer.HasClips)
            {
                continue;
            }

            // The share of the incoming state: 0.1 seconds into a 0.4 second fade gives 0.25, so
            // the state being left is sampled at 0.75. Without a fade it is 0 and the current
            // state gets full weight.
            var fade = layer.Next >= 0 && layer.TransitionDuration > 0f ? Mathf.Clamp01(layer.TransitionElapsed / layer.TransitionDuration) : 0f;
            SampleState(clips, layer.States[layer.Current], layer.CurrentTime, 1f - fade);
            if (layer.Next >= 0)
            {
                SampleState(clips, layer.States[layer.Next], layer.NextTime, fade);
            }
        }

        clips.Apply();
    }

    private static void SampleState(ClipSampler clips, CompiledState state, double normalizedTime, float weight)
    {
        var clip = state.Clip.OrNull();
        if (clip is null || !(weight > 0f))
        {
            return;
        }

        // Looping times wrap by their floor, which also works backwards: 2.25 gives 0.25 and -0.25
        // gives 0.75. Other states are clamped, so they hold their first or last pose outside 0 to
        // 1.
        var fraction = state.Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        if (state.Loop && normalizedTime > 0 && fraction == 0)
        {
            // A looping state exactly at the end of a lap shows the lap's end, not the next lap's start.
            fraction = 1.0;
        }

        // Scales by the clip's length, not the state's, so a state with its own length stretches
        // or squeezes its clip: halfway through a 4 second state, a 2 second clip is sampled at 1
        // second.
        clips.Accumulate(clip, (float)(fraction * clip.Length), weight);
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (TryParameter(id, name, AnimatorParameterType.Float, out var index))
        {
            parameters[index].Float = value;
        }
    }

    private float GetFloat(int id, string? name) => TryParameter(id, name, AnimatorParameterType.Float, out var index) ? parameters[index].Float : 0f;

    private void SetInteger(int id, int value, string? name)
    {
        if (TryParameter(id, name, AnimatorParameterType.Int, out var index))
        {
            parameters[index].Int = value;
        }
    }

    private int GetInteger(int id, string? name) => TryParameter(id, name, AnimatorParameterType.Int, out var index) ? parameters[index].Int : 0;

    private void SetBool(int id, bool value, string? name)
    {
        if (TryParameter(id, name, AnimatorParameterType.Bool, out var index))
        {
            parameters[index].Bool = value;
        }
    }

    private bool GetBool(int id, string? name) => TryParameter(id, name, AnimatorParameterType.Bool, out var index) && parameters[index].Bool;

    private void SetTrigger(int id, string? name, bool value)
    {
        if (TryParameter(id, name, AnimatorParameterType.Trigger, out var index))
        {
            parameters[index].Bool = value;
        }
    }

    /// <summary>
    /// Resolves an id to an index and checks the type; on false a setter changes nothing and a
    /// getter returns 0 or false. Binding comes first because Bind fills the index.
    /// </summary>
    private bool TryParameter(int id, string? name, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        if (!parameterIndex.TryGetValue(id, out index))
        {
            Report(id, $"Animator \"{Name}\": parameter {(name is null ? $"id {id}" : $"\"{name}\"")} does not exist.");
            return false;
        }

        // A trigger is a bool that transitions reset, so the bool forms read and write it too.
        var actual = parameters[index].Type;
        // The exception runs one way: SetBool and GetBool accept a trigger, but SetTrigger and
        // ResetTrigger refuse a plain bool.
        if (actual != type && !(type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
        {
            Report(id, $"Animator \"{Name}\": parameter \"{parameters[index].Name}\" is a {parameters[index].Type}, not a {type}.");
            return false;
        }

        return true;
    }

    // One warning per parameter and animator: a wrong name set every frame must not flood the log.
    private void Report(int id, string message)
    {
        // Add returns false for an id already in the set. Missing and mistyped parameters share
        // it, so only the first problem of an id is logged until Bind clears the set.
        if (reportedParameters.Add(id))
        {
            Log.Warning(message, this);
        }
    }

    private void EnsureBound()
    {
        if (boundController != controller.OrNull())
        {
            Bind();
        }
    }

    /// <summary>
    /// Rebuilds all run-time data from the controller and drops current states, fades and parameter
    /// values. Parameters come before layers because transitions are compiled to parameter indices.
    /// Problems in the authored data are collected and logged at the end, and the rest of the
    /// controller still runs.
    /// </summary>
    private void Bind()
    {
        var source = controller.OrNull();
        boundController = source;
        parameterIndex.Clear();
        reportedParameters.Clear();
        if (source is null)
        {
            layers = [];
            parameters = [];
            return;
        }

        var problems = new List<string>();
        var parameterList = new List<Parameter>();
        foreach (var p in source.Parameters ?? [])
        {
            if (p is null || string.IsNullOrEmpty(p.Name))
            {
                problems.Add("a parameter without a name is ignored");
                continue;
            }

            var hash = StringToHash(p.Name);
            // The count before the add is the index the parameter is about to get. Ignored entries
            // take no index, so a nameless entry between two good ones leaves those at 0 and 1.
            if (!parameterIndex.TryAdd(hash, parameterList.Count))
            {
                problems.Add($"parameter \"{p.Name}\" is declared twice; the first is used");
                continue;
            }

            // The default bool is taken over for Bool parameters only, so a trigger starts unset
            // whatever its authored default says.
            parameterList.Add(new Parameter(p.Name, p.Type)
            {
                Float = p.DefaultFloat,
                Int = p.DefaultInt,
                Bool = p.Type == AnimatorParameterType.Bool && p.DefaultBool,
            });
        }

        parameters = parameterList.ToArray();
        var layerList = new List<Layer>();
        foreach (var authored in source.Layers ?? [])
        {
            if (authored is not null)
            {
                layerList.Add(CompileLayer(authored, problems));
            }
        }

        layers = layerList.ToArray();
        foreach (var problem in problems)
        {
            Log.Warning($"Animator controller \"{source.Name}\" on \"{Name}\": {problem}.", this);
        }
    }

    private Layer CompileLayer(AnimatorControllerLayer authored, List<string> problems)
    {
        var layerName = authored.Name ?? string.Empty;
        var states = new List<CompiledState>();
        // Grows in step with states, so that sources[i] is the authored form of states[i]. A
        // skipped state must go into neither list, or transitions would be attached to the wrong
        // state.
        var sources = new List<AnimatorState>();
        foreach (var s in authored.States ?? [])
        {
            if (s is null || string.IsNullOrEmpty(s.Name))
            {
                problems.Add($"a state without a name in layer \"{layerName}\" is ignored");
                continue;
            }

            if (states.Exists(c => c.Name == s.Name))
            {
                problems.Add($"state \"{s.Name}\" appears twice in layer \"{layerName}\"; the first is used");
                continue;
            }

            var clipLength = s.Clip.OrNull()?.Length ?? 0f;
            // A positive, finite authored length wins, then the clip's length, then 0. A state of
            // length 0 counts as finished at its first step.
            var length = s.Length > 0f && float.IsFinite(s.Length) ? s.Length : clipLength;
            states.Add(new CompiledState(
                s.Name,
                s.Tag ?? string.Empty,
                StringToHash(s.Name),
                StringToHash(layerName + "." + s.Name),
                length,
                s.Loop,
                float.IsFinite(s.Speed) ? s.Speed : 1f,
                s.Clip));
            sources.Add(s);
        }

        // The layer has to hold all its states before any transition is compiled, because
        // destinations are looked up in it and may lie later in the list or lead back.
        var layer = new Layer(layerName, states.ToArray());
        for (var i = 0; i < sources.Count; i++)
        {
            layer.States[i].Transitions = CompileTransitions(layer, sources[i].Transitions, $"state \"{sources[i].Name}\"", problems);
        }

        layer.AnyState = CompileTransitions(layer, authored.AnyStateTransitions, "any state", problems);
        layer.HasClips = Array.Exists(layer.States, s => s.Clip.IsAlive());
        var defaultName = authored.DefaultState;
        // Without a default name the first state is taken. Current stays -1 only for a layer
        // without states, which Tick and ApplyClips then pass over.
        layer.Current = string.IsNullOrEmpty(defaultName) ? (layer.States.Length > 0 ? 0 : -1) : layer.Find(StringToHash(defaultName));
        if (layer.Current < 0 && layer.States.Length > 0)
        {
            problems.Add($"default state \"{defaultName}\" of layer \"{layerName}\" does not exist; the first state is used");
            layer.Current = 0;
        }

        return layer;
    }

    private CompiledTransition[] CompileTransitions(Layer layer, List<AnimatorTransition>? authored, string from, List<string> problems)
    {
        var result = new List<CompiledTransition>();
        foreach (var t in authored ?? [])
        {
            if (t is null)
            {
                continue;
            }

            // Looks only in this layer, so a transition cannot lead into another one, not even by
            // a full "layer.state" name.
            var destination = layer.Find(StringToHash(t.Destination ?? string.Empty));
            if (destination < 0)
            {
                problems.Add($"the transition from {from} to \"{t.Destination}\" in layer \"{layer.Name}\" leads to no state; it is ignored");
                continue;
            }

            var conditions = new List<CompiledCondition>();
            foreach (var c in t.Conditions ?? [])
            {
                if (c is null)
                {
                    continue;
                }

                // A condition on an unknown parameter is kept with index -1 instead of being
                // dropped. Dropping it would leave fewer conditions to meet, and a transition with
                // no others could then be taken freely.
                var parameter = parameterIndex.TryGetValue(StringToHash(c.Parameter ?? string.Empty), out var index) ? index : -1;
                if (parameter < 0)
                {
                    problems.Add($"the transition from {from} to \"{t.Destination}\" tests parameter \"{c.Parameter}\", which does not exist; it is never taken");
                }

                conditions.Add(new CompiledCondition(c.Mode, parameter, c.Threshold));
            }

            // A negative or non-finite duration becomes 0, an immediate switch. The offset is
            // passed on as authored, and BeginTransition replaces it when it is not finite.
            result.Add(new CompiledTransition(
                destination,
                conditions.ToArray(),
                t.HasExitTime,
                t.ExitTime,
                float.IsFinite(t.Duration) ? Math.Max(0f, t.Duration) : 0f,
                t.HasFixedDuration,
                t.Offset,
                t.CanTransitionToSelf));
        }

        return result.ToArray();
    }

    /// <summary>
    /// The compiled form and the running state of one layer. Being a class, it is shared by
    /// reference, so changes made in Step, Play and CrossFade reach the entry in layers.
    /// </summary>
    private sealed class Layer(string name, CompiledState[] states)
    {
        public string Name { get; } = name;

        public CompiledState[] States { get; } = states;

        public CompiledTransition[] AnyState { get; set; } = [];

        public bool HasClips { get; set; }

        public int Current { get; set; } = -1;

        public double CurrentTime { get; set; }

        /// <summary>
        /// Index of the state being faded to, and -1 when no fade runs. NextTime, TransitionElapsed
        /// and TransitionDuration count only while it is 0 or more.
        /// </summary>
        public int Next { get; set; } = -1;

        public double NextTime { get; set; }

        public float TransitionElapsed { get; set; }

        public float TransitionDuration { get; set; }

        public long EnteredFrame { get; set; } = -1;

        /// <summary>
        /// Returns the first state in authored order whose short or full id matches, or -1.
        /// </summary>
        public int Find(int id)
        {
            for (var i = 0; i < States.Length; i++)
            {
                if (States[i].ShortHash == id || States[i].FullHash == id)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    private sealed class CompiledState(string name, string tag, int shortHash, int fullHash, float length, bool loop, float speed, AnimationClip? clip)
    {
        public string Name { get; } = name;

        public string Tag { get; } = tag;

        public int ShortHash { get; } = shortHash;

        public int FullHash { get; } = fullHash;

        public float Length { get; } = length;

        public bool Loop { get; } = loop;

        public float Speed { get; } = speed;

        public AnimationClip? Clip { get; } = clip;

        public CompiledTransition[] Transitions { get; set; } = [];
    }

    /// <summary>
    /// Duration is in seconds when HasFixedDuration is set and otherwise a fraction of the length
    /// of the state being left; Step converts it. Destination is an index into the same layer's
    /// States.
    /// </summary>
    private sealed record CompiledTransition(int Destination, CompiledCondition[] Conditions, bool HasExitTime, float ExitTime, float Duration, bool HasFixedDuration, float Offset, bool CanTransitionToSelf);

    private readonly record struct CompiledCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);

    /// <summary>
    /// Has a slot for each kind of value, and Type decides which one the typed calls use; a trigger
    /// shares the Bool slot.
    /// </summary>
    private struct Parameter(string name, AnimatorParameterType type)
    {
        public string Name { get; } = name;

        public AnimatorParameterType Type { get; } = type;

        public float Float { get; set; }

        public int Int { get; set; }

        public bool Bool { get; set; }
    }
}
