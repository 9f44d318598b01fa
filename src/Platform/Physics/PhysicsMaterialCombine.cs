namespace Platform.Physics;

/// <summary>How the friction or bounciness of two touching colliders is combined. When the two differ, the later member wins (Maximum over Multiply over Minimum over Average).</summary>
public enum PhysicsMaterialCombine
{
    /// <summary>The mean of the two values.</summary>
    Average = 0,

    /// <summary>The smaller value.</summary>
    Minimum = 2,

    /// <summary>The product of the two values.</summary>
    Multiply = 1,

    /// <summary>The larger value.</summary>
    Maximum = 3,
}
