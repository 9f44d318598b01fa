using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Triggers and events: trigger overlaps compared with the last step's, and pairs that began touching.
internal sealed partial class PhysicsCore
{
    /// <summary>Outputs of the last step, consumed by the event dispatch.</summary>
    public readonly List<int> BeganPairs = new(64);

    public readonly List<ShapePairEvent> TriggerEntered = new(32);
    public readonly List<ShapePairEvent> TriggerExited = new(32);
    public readonly List<JointBreakEvent> BrokenJoints = new(8);

    private readonly IndexMap triggerPairs = new(32);
    private readonly IndexMap previousTriggerPairs = new(32);

    private long[] triggerKeys = new long[32];
    private long[] previousTriggerKeys = new long[32];
    private object?[] triggerOwners = new object?[64];
    private object?[] previousTriggerOwners = new object?[64];
    private int triggerKeyCount;
    private int previousTriggerKeyCount;

    private void RecordTriggerCandidate(int shapeA, int shapeB)
    {
        ref var a = ref Shapes[shapeA];
        ref var b = ref Shapes[shapeB];
        Collide.Shapes(a, b, 0f, ref scratchSet);
        if (scratchSet.Count == 0)
        {
            return;
        }

        var trigger = a.IsTrigger ? shapeA : shapeB;
        var other = trigger == shapeA ? shapeB : shapeA;
        EnsureCapacity(ref triggerKeys, triggerKeyCount + 1);
        EnsureCapacity(ref triggerOwners, (2 * triggerKeyCount) + 2);
        triggerKeys[triggerKeyCount] = ((long)trigger << 32) | (uint)other;
        triggerOwners[2 * triggerKeyCount] = Shapes[trigger].Owner;
        triggerOwners[(2 * triggerKeyCount) + 1] = Shapes[other].Owner;
        triggerKeyCount++;
    }

    /// <summary>Compares this step's trigger overlaps with the last step's: enters and exits.</summary>
    internal void DetectTriggers()
    {
        triggerPairs.Clear();
        for (var i = 0; i < triggerKeyCount; i++)
        {
            triggerPairs.Set(triggerKeys[i], i);
        }

        for (var i = 0; i < triggerKeyCount; i++)
        {
            if (!previousTriggerPairs.TryGet(triggerKeys[i], out _))
            {
                TriggerEntered.Add(new ShapePairEvent((int)(triggerKeys[i] >> 32), (int)(uint)triggerKeys[i], triggerOwners[2 * i], triggerOwners[(2 * i) + 1]));
            }
        }

        for (var i = 0; i < previousTriggerKeyCount; i++)
        {
            if (!triggerPairs.TryGet(previousTriggerKeys[i], out _))
            {
                TriggerExited.Add(new ShapePairEvent((int)(previousTriggerKeys[i] >> 32), (int)(uint)previousTriggerKeys[i], previousTriggerOwners[2 * i], previousTriggerOwners[(2 * i) + 1]));
            }
        }

        (previousTriggerKeys, triggerKeys) = (triggerKeys, previousTriggerKeys);
        (previousTriggerOwners, triggerOwners) = (triggerOwners, previousTriggerOwners);
        previousTriggerKeyCount = triggerKeyCount;
        previousTriggerPairs.Clear();
        for (var i = 0; i < previousTriggerKeyCount; i++)
        {
            previousTriggerPairs.Set(previousTriggerKeys[i], i);
        }

        Array.Clear(triggerOwners);
    }

    /// <summary>Pairs that touch now and did not in the last step become contact-begin events.</summary>
    internal void RaiseEvents()
    {
        for (var p = 0; p < PairCount; p++)
        {
            ref var pair = ref Pairs[p];
            var wasTouching = previousPairs.TryGet(pair.Key, out _);
            var touching = false;
            for (var m = pair.FirstManifold; m >= 0 && !touching; m = Manifolds[m].NextInEventPair)
            {
                ref var manifold = ref Manifolds[m];
                for (var c = 0; c < manifold.PointCount; c++)
                {
                    ref var point = ref manifold.Contacts[c];

                    // Touching: the solver pushed, or the surfaces are within the touch distance;
                    // a pair already touching stays so up to twice that, so resting contacts do not flicker.
                    var limit = wasTouching ? 2f * TouchDistance + LinearSlop : TouchDistance;
                    if (point.MaxNormalImpulse > 0f || point.Separation <= limit)
                    {
                        touching = true;
                        break;
                    }
                }
            }

            pair.IsTouching = touching;
            if (touching && !wasTouching)
            {
                BeganPairs.Add(p);
            }
        }
    }
}
