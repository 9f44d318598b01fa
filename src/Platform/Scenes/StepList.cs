namespace Platform.Scenes;

/// <summary>
/// The behaviours stepped by one hook, in registration order. Removal during a pass leaves a hole that
/// is compacted after the pass, so iteration by index stays valid and nothing allocates per frame.
/// </summary>
internal sealed class StepList
{
    private readonly List<Behaviour?> items = new(256);
    private int holes;
    private int iterating;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour) => items.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        var index = items.IndexOf(behaviour);
        if (index < 0)
        {
            return;
        }

        items[index] = null;
        holes++;
        if (iterating == 0)
        {
            Compact();
        }
    }

    public void BeginPass() => iterating++;

    public void EndPass()
    {
        iterating--;
        if (iterating == 0 && holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        items.Clear();
        holes = 0;
    }

    private void Compact()
    {
        items.RemoveAll(static b => b is null);
        holes = 0;
    }
}
