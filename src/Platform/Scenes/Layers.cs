namespace Platform.Scenes;

/// <summary>The 32 named layers of the current run. Unnamed layers have an empty name.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];

    static Layers() => Reset();

    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The index of the layer named <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>The mask with the bits of the named layers set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Names a layer (the host's set-up and tests use it).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        Names[layer] = name ?? string.Empty;
    }

    /// <summary>Restores the default names; a new host does this.</summary>
    public static void Reset()
    {
        Array.Fill(Names, string.Empty);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Props";
        Names[9] = "Floor";
        Names[10] = "Vehicles";
        Names[11] = "IgnoreDamage";
        Names[12] = "VehicleIgnore";
        Names[13] = "GUI";
    }
}
