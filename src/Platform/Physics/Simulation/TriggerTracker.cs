namespace Platform.Physics.Simulation;

/// <summary>
/// The trigger overlaps of this step and of the last, each a (trigger shape, other shape) key with both
/// shapes' owners as they were when the overlap was found: a collider destroyed since still names its
/// object in its exit. This step's list fills during the pair finding; the comparison then makes it the
/// last step's, which holds until the next step's comparison (less the overlaps of shapes and bodies
/// that left the world in between).
/// </summary>
internal sealed class TriggerTracker
{
    private readonly IndexMap pairs = new(32);
    private readonly IndexMap previousPairs = new(32);
    private long[] keys = new long[32];
    private long[] previousKeys = new long[32];

    // Two a key: the trigger's owner, then the other shape's.
    private object?[] owners = new object?[64];
    private object?[] previousOwners = new object?[64];
    private int count;
    private int previousCount;

    /// <summary>This step's overlaps start empty (at the pair finding).</summary>
    public void StartStep() => count = 0;

    public void Add(int trigger, int other, object? triggerOwner, object? otherOwner)
    {
        PhysicsCore.EnsureCapacity(ref keys, count + 1);
        PhysicsCore.EnsureCapacity(ref owners, (2 * count) + 2);
        keys[count] = ((long)trigger << 32) | (uint)other;
        owners[2 * count] = triggerOwner;
        owners[(2 * count) + 1] = otherOwner;
        count++;
    }

    /// <summary>
    /// Overlaps new this step are entered, those of the last step gone this step exited; then this step's
    /// become the last step's.
    /// </summary>
    public void Compare(List<ShapePairEvent> entered, List<ShapePairEvent> exited)
    {
        pairs.Clear();
        for (var i = 0; i < count; i++)
        {
            pairs.Set(keys[i], i);
        }

        for (var i = 0; i < count; i++)
        {
            if (!previousPairs.TryGet(keys[i], out _))
            {
                entered.Add(new ShapePairEvent((int)(keys[i] >> 32), (int)(uint)keys[i], owners[2 * i], owners[(2 * i) + 1]));
            }
        }

        for (var i = 0; i < previousCount; i++)
        {
            if (!pairs.TryGet(previousKeys[i], out _))
            {
                exited.Add(new ShapePairEvent((int)(previousKeys[i] >> 32), (int)(uint)previousKeys[i], previousOwners[2 * i], previousOwners[(2 * i) + 1]));
            }
        }

        (previousKeys, keys) = (keys, previousKeys);
        (previousOwners, owners) = (owners, previousOwners);
        previousCount = count;
        MapPreviousPairs();

        // The list to fill next holds no owner past its step.
        Array.Clear(owners);
    }

    /// <summary>
    /// Forgets the last step's overlaps of a body's shapes or of one shape (when it leaves the world or
    /// changes body): they raise no exit.
    /// </summary>
    public void Forget(int body, int shape, ShapeState[] shapes)
    {
        var keep = 0;
        for (var i = 0; i < previousCount; i++)
        {
            var trigger = (int)(previousKeys[i] >> 32);
            var other = (int)(uint)previousKeys[i];
            var drop = (shape >= 0 && (trigger == shape || other == shape))
                || (body >= 0 && (shapes[trigger].Body == body || shapes[other].Body == body));
            if (!drop)
            {
                previousKeys[keep] = previousKeys[i];
                previousOwners[2 * keep] = previousOwners[2 * i];
                previousOwners[(2 * keep) + 1] = previousOwners[(2 * i) + 1];
                keep++;
            }
        }

        previousCount = keep;
        MapPreviousPairs();
    }

    private void MapPreviousPairs()
    {
        previousPairs.Clear();
        for (var i = 0; i < previousCount; i++)
        {
            previousPairs.Set(previousKeys[i], i);
        }
    }
}
