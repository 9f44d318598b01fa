namespace Platform.Scenes;

/// <summary>
/// The behaviours stepped by one hook, in registration order. Removal during a pass leaves a hole that
/// is compacted after the pass, so iteration by index stays valid and nothing allocates per frame.
/// </summary>
internal sealed class StepList
{
    // Made with the list: a lambda written in place is cached at its first use, with garbage, mid-match.
    private readonly Predicate<Behaviour?> isHole = static b => b is null;

    private readonly List<Behaviour?> items = new(256);
    private int holes;
    private int iterating;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour) => items.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        // By reference: IndexOf would ask for the type's default comparer, made with garbage at its first use.
        var index = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], behaviour))
            {
                index = i;
                break;
            }
        }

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
        items.RemoveAll(isHole);
        holes = 0;
    }
}
