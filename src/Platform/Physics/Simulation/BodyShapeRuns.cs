namespace Platform.Physics.Simulation;

/// <summary>
/// Each body's moving shapes in one run, in the order of the step's list of moving shapes: body b's
/// shapes are <see cref="Shapes"/>[<see cref="Start"/>(b) .. <see cref="End"/>(b)). Built from one step's
/// list and valid while later steps list the same shapes in the same order over as many body slots and
/// no shape came, went or changed body and no body changed kind since (<see cref="Invalidate"/>).
/// </summary>
/// <remarks>
/// Kept from step to step because the runs change only when the world's parts do: most steps keep last
/// step's (no figure of its own was recorded). Any fault in them shows in the bodies' keys that
/// BroadPhaseOrderTests checks against a fresh sort while shapes come, go and change body.
/// </remarks>
internal sealed class BodyShapeRuns
{
    private int[] starts = new int[65];
    private int[] fill = new int[64];
    private int[] shapes = new int[256];

    // The list of moving shapes and the number of body slots the runs were built from.
    private int[] builtFrom = new int[256];
    private int builtFromCount;
    private int builtBodyCount;
    private bool isValid;

    /// <summary>The runs one after another; index them from <see cref="Start"/> to <see cref="End"/>.</summary>
    public int[] Shapes => shapes;

    public int Start(int body) => starts[body];

    public int End(int body) => starts[body + 1];

    /// <summary>The body's run: its moving shapes.</summary>
    public ReadOnlySpan<int> Of(int body) => shapes.AsSpan(starts[body], starts[body + 1] - starts[body]);

    /// <summary>A shape came, went or changed body, or a body changed kind: the next step builds the runs anew.</summary>
    public void Invalidate() => isValid = false;

    /// <summary>Whether the runs were built from exactly this list of moving shapes (in this order).</summary>
    public bool WereBuiltFrom(ReadOnlySpan<int> moving) =>
        builtFromCount == moving.Length && moving.SequenceEqual(builtFrom.AsSpan(0, builtFromCount));

    /// <summary>Brings the runs up to this step's moving shapes, building them anew only when they changed.</summary>
    public void Update(ReadOnlySpan<int> moving, ShapeState[] shapeStates, int bodyCount)
    {
        PhysicsCore.EnsureCapacity(ref starts, bodyCount + 1);
        PhysicsCore.EnsureCapacity(ref fill, bodyCount);
        PhysicsCore.EnsureCapacity(ref shapes, moving.Length);
        if (isValid && builtBodyCount == bodyCount && moving.SequenceEqual(builtFrom.AsSpan(0, builtFromCount)))
        {
            return;
        }

        // A counting sort by body: count each body's shapes, turn the counts into starts, then place them.
        Array.Clear(starts, 0, bodyCount + 1);
        for (var k = 0; k < moving.Length; k++)
        {
            starts[shapeStates[moving[k]].Body + 1]++;
        }

        for (var b = 0; b < bodyCount; b++)
        {
            starts[b + 1] += starts[b];
            fill[b] = starts[b];
        }

        for (var k = 0; k < moving.Length; k++)
        {
            var shape = moving[k];
            shapes[fill[shapeStates[shape].Body]++] = shape;
        }

        PhysicsCore.EnsureCapacity(ref builtFrom, moving.Length);
        moving.CopyTo(builtFrom);
        builtFromCount = moving.Length;
        builtBodyCount = bodyCount;
        isValid = true;
    }
}
