/*
 * Mixes samples from several animation clips into one pose for a hierarchy and writes it to the
 * transforms. Accumulate asks Bind which object and channel each curve drives, then adds weighted
 * values to that object's Target; Apply later hands each touched Target to Write, which blends per
 * channel and sets position, angles, scale and active state. The two phases share the targets
 * list, and bindings refer to it by index. All samples of a frame must be added before Apply,
 * since Apply clears the sums.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Applies the curves of weighted clips to the objects below one root: each frame the players add
/// (clip, time, weight) samples, then <see cref="Apply"/> writes every touched value once. Values with a
/// total weight of 1 or more take the weighted average; a smaller total blends from the current value,
/// so a clip fading out lets go gradually. Bindings are resolved once per clip and again after the
/// hierarchy changes; nothing is allocated per frame after that.
/// </summary>
internal sealed class ClipSampler
{
    /// <summary>
    /// Channels 0-2 are position, 3-5 Euler angles and 6-8 scale, each in x, y, z order; 9 is the
    /// active flag. ParseChannel and Write must agree on this layout.
    /// </summary>
    private const int ChannelCount = 10;
    private const int Active = 9;

    private readonly Transform root;
    /// <summary>
    /// Only ever appended to: bindings keep indices into this list, so removing or reordering
    /// entries would send curves to the wrong objects.
    /// </summary>
    private readonly List<Target> targets = new(4);
    private readonly Dictionary<AnimationClip, Binding> bindings = new(ReferenceEqualityComparer.Instance);
    private bool hasSamples;

    public ClipSampler(Transform root)
    {
        this.root = root;
    }

    /// <summary>Adds one clip's values at <paramref name="time"/> (seconds, already wrapped) with a weight.</summary>
    public void Accumulate(AnimationClip clip, float time, float weight)
    {
        // The negated comparison also rejects a NaN weight, which would otherwise spoil the sums.
        if (!(weight > 0f) || clip.Curves.Count == 0)
        {
            return;
        }

        var binding = Bind(clip);
        var curves = clip.Curves;
        for (var i = 0; i < binding.Targets.Length && i < curves.Count; i++)
        {
            var targetIndex = binding.Targets[i];
            var curve = curves[i]?.Curve;
            if (targetIndex < 0 || curve is null)
            {
                continue;
            }

            var target = targets[targetIndex];
            var channel = binding.Channels[i];
            // Values 2 at weight 0.25 and 4 at weight 0.75 leave a sum of 3.5 and a weight of 1.
            target.Sum[channel] += weight * curve.Evaluate(time);
            target.Weight[channel] += weight;
            target.IsTouched = true;
            hasSamples = true;
        }
    }

    /// <summary>Writes the accumulated values and clears them for the next frame.</summary>
    public void Apply()
    {
        if (!hasSamples)
        {
            return;
        }

        hasSamples = false;
        foreach (var target in targets)
        {
            if (!target.IsTouched)
            {
                continue;
            }

            target.IsTouched = false;
            var transform = target.Transform;
            if (transform.IsAlive())
            {
                Write(target, transform);
            }

            // Cleared even when the transform is dead and was not written, so no sample carries
            // over into the next frame.
            Array.Clear(target.Sum);
            Array.Clear(target.Weight);
        }
    }

    private static void Write(Target target, Transform transform)
    {
        var w = target.Weight;
        var s = target.Sum;
        // One weighted axis is enough to write the whole vector; axes without weight get their
        // current value back from Blend.
        if (w[0] > 0f || w[1] > 0f || w[2] > 0f)
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(Blend(p.X, s[0], w[0]), Blend(p.Y, s[1], w[1]), Blend(p.Z, s[2], w[2]));
        }

        if (w[3] > 0f || w[4] > 0f || w[5] > 0f)
        {
            var e = transform.LocalEulerAngles;
            transform.LocalEulerAngles = new Vector3(BlendAngle(e.X, s[3], w[3]), BlendAngle(e.Y, s[4], w[4]), BlendAngle(e.Z, s[5], w[5]));
        }

        if (w[6] > 0f || w[7] > 0f || w[8] > 0f)
        {
            var c = transform.LocalScale;
            transform.LocalScale = new Vector3(Blend(c.X, s[6], w[6]), Blend(c.Y, s[7], w[7]), Blend(c.Z, s[8], w[8]));
        }

        if (w[Active] > 0f)
        {
            // The current state counts as 1 or 0 in the blend: an active object under a clip value
            // of 0 stays active at weight 0.3 (0.7) and turns off at weight 0.6 (0.4).
            var wanted = Blend(transform.SceneObject.ActiveSelf ? 1f : 0f, s[Active], w[Active]) >= 0.5f;
            transform.SceneObject.SetActive(wanted);
        }
    }

    private static float Blend(float current, float sum, float weight)
    {
        if (!(weight > 0f))
        {
            return current;
        }

        // The sum already contains the weight, so only the current value is scaled: current 10 and
        // a clip value of 20 at weight 0.25 give 7.5 + 5 = 12.5.
        return weight >= 1f ? sum / weight : (current * (1f - weight)) + sum;
    }

    private static float BlendAngle(float current, float sum, float weight)
    {
        if (!(weight > 0f))
        {
            return current;
        }

        var average = sum / weight;
        if (weight >= 1f)
        {
            return average;
        }

        // The read-back angle is in [0, 360); take it on the same turn as the clip's value before blending.
        var near = average + Mathf.DeltaAngle(average, current);
        // With current 350, average 10 and weight 0.5, near is -10 and the result 0; blending 350
        // itself would swing round to 180.
        return (near * (1f - weight)) + (average * weight);
    }

    private Binding Bind(AnimationClip clip)
    {
        // A binding caches targets and channels, not the curves' keys. A path or property edited
        // in place is therefore picked up only when the clip's version, its curve count or the
        // hierarchy version changes, or a bound target dies.
        if (bindings.TryGetValue(clip, out var binding)
            && binding.ClipVersion == clip.Version
            && binding.CurveCount == clip.Curves.Count
            && binding.HierarchyVersion == Transform.HierarchyVersion
            && binding.AllTargetsAlive(targets))
        {
            return binding;
        }

        var curves = clip.Curves;
        binding ??= new Binding();
        if (binding.Targets.Length != curves.Count)
        {
            binding.Targets = new int[curves.Count];
            binding.Channels = new int[curves.Count];
        }

        // Must be worked out before the binding is updated and stored below. It is false when only
        // the hierarchy changed or a target died, so those rebinds do not repeat the warnings.
        var reportUnknown = binding.ClipVersion != clip.Version || binding.CurveCount != curves.Count || !bindings.ContainsKey(clip);
        for (var i = 0; i < curves.Count; i++)
        {
            // -1 marks the curve as unbound until both its channel and its object are found;
            // Accumulate skips it and never reads its channel.
            binding.Targets[i] = -1;
            var curve = curves[i];
            if (curve is null)
            {
                continue;
            }

            var channel = ParseChannel(curve.Property);
            if (channel < 0)
            {
                if (reportUnknown)
                {
                    Log.Warning($"Clip \"{clip.Name}\" animates \"{curve.Property}\" of \"{curve.Path}\", which clips cannot animate; that curve is ignored.", root);
                }

                continue;
            }

            var transform = root.Find(curve.Path ?? string.Empty);
            if (transform is null)
            {
                // A missing object is passed over without a warning; the path is looked up again
                // at the next rebind, such as after a hierarchy change.
                continue;
            }

            binding.Channels[i] = channel;
            binding.Targets[i] = TargetIndex(transform);
        }

        binding.ClipVersion = clip.Version;
        binding.CurveCount = curves.Count;
        binding.HierarchyVersion = Transform.HierarchyVersion;
        bindings[clip] = binding;
        return binding;
    }

    private int TargetIndex(Transform transform)
    {
        // Clips that animate the same object must share one Target, or their weights would not add
        // up and the later write would override the earlier.
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].Transform == transform)
            {
                return i;
            }
        }

        targets.Add(new Target(transform));
        return targets.Count - 1;
    }

    private static int ParseChannel(string? property)
    {
        if (string.IsNullOrEmpty(property))
        {
            return -1;
        }

        if (property is "active" or "m_IsActive")
        {
            return Active;
        }

        var dot = property.LastIndexOf('.');
        // Needs a non-empty name and exactly one character after the last dot; a missing dot gives
        // -1 and is rejected here too.
        if (dot <= 0 || dot != property.Length - 2)
        {
            return -1;
        }

        var axis = property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0)
        {
            return -1;
        }

        var group = property.AsSpan(0, dot) switch
        {
            "localPosition" or "m_LocalPosition" => 0,
            "localEulerAngles" or "localEulerAnglesRaw" or "localRotation" or "m_LocalRotation" => 3,
            "localScale" or "m_LocalScale" => 6,
            _ => -1,
        };
        // The group is the first channel of its triple, so "localScale.y" gives 6 + 1 = 7.
        return group < 0 ? -1 : group + axis;
    }

    private sealed class Target(Transform transform)
    {
        public Transform Transform { get; } = transform;

        public float[] Sum { get; } = new float[ChannelCount];

        public float[] Weight { get; } = new float[ChannelCount];

        public bool IsTouched { get; set; }
    }

    /// <summary>
    /// Both arrays run parallel to the clip's curves. The starting curve count of -1 matches no
    /// real list, so a fresh binding cannot pass for a current one.
    /// </summary>
    private sealed class Binding
    {
        public int[] Targets { get; set; } = [];

        public int[] Channels { get; set; } = [];

        public int ClipVersion { get; set; } = -1;

        public int CurveCount { get; set; } = -1;

        public uint HierarchyVersion { get; set; }

        public bool AllTargetsAlive(List<Target> targets)
        {
            foreach (var index in Targets)
            {
                if (index >= 0 && !targets[index].Transform.IsAlive())
                {
                    return false;
                }
            }

            return true;
        }
    }
}
