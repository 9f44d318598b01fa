namespace Platform.Physics;

/// <summary>
/// The contact points of the contact records of one round of callbacks, each record's in one run.
/// One store serves every record, so a pile-up bigger than any before it grows one array once,
/// not each record's own in turn.
/// </summary>
internal sealed class ContactStore
{
    public ContactStore(int capacity) => Points = new ContactPoint[Math.Max(capacity, 1)];

    public ContactPoint[] Points { get; private set; }

    /// <summary>Points in use, from the start of the array.</summary>
    public int Used { get; set; }

    public void Add(in ContactPoint point)
    {
        if (Used == Points.Length)
        {
            var grown = Points;
            Array.Resize(ref grown, grown.Length * 2);
            Points = grown;
        }

        Points[Used++] = point;
    }
}
