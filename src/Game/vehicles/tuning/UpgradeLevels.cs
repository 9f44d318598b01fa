using System.Globalization;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>
/// A car's four upgrade levels, passed by value. The garage and the boosts keep each within 0..15
/// (<see cref="MaxLevel"/>), and sums and differences clamp to that range; the fields themselves have no
/// limit, so the computer drivers may set levels above 15 and the tuning then extrapolates.
/// </summary>
public struct UpgradeLevels : IEquatable<UpgradeLevels>
{
    /// <summary>The highest level the garage and the boosts give.</summary>
    public const int MaxLevel = 15;

    public int Armor;

    public int Brakes;

    public int Engine;

    public int Handling;

    public UpgradeLevels(int armor, int brakes, int engine, int handling)
    {
        Armor = armor;
        Brakes = brakes;
        Engine = engine;
        Handling = handling;
    }

    /// <summary>All four levels 0.</summary>
    public static UpgradeLevels Min => default;

    /// <summary>All four levels 15.</summary>
    public static UpgradeLevels Max => new(MaxLevel, MaxLevel, MaxLevel, MaxLevel);

    /// <summary><see cref="Armor"/> / 15, not clamped.</summary>
    public readonly float ArmorNormalized => GetNormalizedProgress(Armor);

    /// <summary><see cref="Brakes"/> / 15, not clamped.</summary>
    public readonly float BrakesNormalized => GetNormalizedProgress(Brakes);

    /// <summary><see cref="Engine"/> / 15, not clamped.</summary>
    public readonly float EngineNormalized => GetNormalizedProgress(Engine);

    /// <summary><see cref="Handling"/> / 15, not clamped.</summary>
    public readonly float HandlingNormalized => GetNormalizedProgress(Handling);

    /// <summary><paramref name="level"/> / 15.</summary>
    public static float GetNormalizedProgress(int level) => level / (float)MaxLevel;

    /// <summary>The field-by-field sum, each clamped to 0..15.</summary>
    public static UpgradeLevels operator +(UpgradeLevels ul1, UpgradeLevels ul2) => Adjust(ul1, ul2, 1);

    /// <summary>The field-by-field difference, each clamped to 0..15.</summary>
    public static UpgradeLevels operator -(UpgradeLevels ul1, UpgradeLevels ul2) => Adjust(ul1, ul2, -1);

    public static bool operator ==(UpgradeLevels left, UpgradeLevels right) => left.Equals(right);

    public static bool operator !=(UpgradeLevels left, UpgradeLevels right) => !left.Equals(right);

    /// <summary>Each field: the field of <paramref name="ul1"/> + <paramref name="sign"/> × that of <paramref name="ul2"/>, clamped to 0..15.</summary>
    public static UpgradeLevels Adjust(UpgradeLevels ul1, UpgradeLevels ul2, int sign) => new(
        Combine(ul1.Armor, ul2.Armor, sign),
        Combine(ul1.Brakes, ul2.Brakes, sign),
        Combine(ul1.Engine, ul2.Engine, sign),
        Combine(ul1.Handling, ul2.Handling, sign));

    public readonly bool Equals(UpgradeLevels other) =>
        Armor == other.Armor && Brakes == other.Brakes && Engine == other.Engine && Handling == other.Handling;

    public override readonly bool Equals(object? obj) => obj is UpgradeLevels other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Armor, Brakes, Engine, Handling);

    /// <summary>"Armor: 3, Brakes: 15, Engine: 0, Handling: 10".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Armor: {0}, Brakes: {1}, Engine: {2}, Handling: {3}", Armor, Brakes, Engine, Handling);

    // In 64 bits: levels set far out of range by code must clamp, not wrap round.
    private static int Combine(int a, int b, int sign) => (int)Math.Clamp(a + ((long)sign * b), 0L, MaxLevel);
}
