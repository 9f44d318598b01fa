namespace Platform.Physics.Simulation;

// Triggers and events: trigger overlaps compared with the last step's, and pairs that began touching.
internal sealed partial class PhysicsCore
{
    /// <summary>Outputs of the last step, consumed by the event dispatch; cleared at the next step's start.</summary>
    public readonly List<int> BeganPairs = new(64);

    public readonly List<ShapePairEvent> TriggerEntered = new(32);
    public readonly List<ShapePairEvent> TriggerExited = new(32);
    public readonly List<JointBreakEvent> BrokenJoints = new(8);

    // This step's trigger overlaps and the last step's, for the enters and exits.
    private readonly TriggerTracker triggers = new();

    // What the narrow phase found for the trigger pair being tested.
    private ContactSet triggerContacts;

    /// <summary>The pair finding starts: this step's trigger overlaps start empty (last step's are kept for the comparison).</summary>
    private void StartTriggerOverlaps() => triggers.StartStep();

    /// <summary>A body or a shape leaves the world, or a shape changes body: its trigger overlaps go without an exit.</summary>
    private void ForgetTriggerOverlapsOf(int body, int shape) => triggers.Forget(body, shape, Shapes);

    /// <summary>A pair with a trigger: an overlap (no contacts to solve) when the shapes meet at all.</summary>
    private void RecordTriggerOverlap(int shapeA, int shapeB)
    {
        ref var a = ref Shapes[shapeA];
        ref var b = ref Shapes[shapeB];
        Collide.Shapes(a, b, 0f, ref triggerContacts);
        if (triggerContacts.Count == 0)
        {
            return;
        }

        var trigger = a.IsTrigger ? shapeA : shapeB;
        var other = trigger == shapeA ? shapeB : shapeA;
        triggers.Add(trigger, other, Shapes[trigger].Owner, Shapes[other].Owner);
    }

    /// <summary>Compares this step's trigger overlaps with the last step's: enters and exits.</summary>
    internal void DetectTriggers() => triggers.Compare(TriggerEntered, TriggerExited);

    /// <summary>Pairs that touch now and did not in the last step become contact-begin events.</summary>
    internal void RaiseEvents()
    {
        for (var p = 0; p < PairCount; p++)
        {
            ref var pair = ref Pairs[p];
            var wasTouching = TouchedLastStep(pair.Key);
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
