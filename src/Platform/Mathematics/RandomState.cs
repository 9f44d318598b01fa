using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A saved position in a <see cref="RandomGenerator"/>'s sequence. Opaque: get it from
/// <see cref="RandomSource.State"/> or <see cref="RandomGenerator.State"/> and give it back to resume
/// the same sequence. <see cref="ToString"/> and <see cref="TryParse"/> round-trip it as text for
/// saving. The default value is not a valid state.
/// </summary>
public readonly struct RandomState : IEquatable<RandomState>
{
    internal readonly uint S0;
    internal readonly uint S1;
    internal readonly uint S2;
    internal readonly uint S3;

    internal RandomState(uint s0, uint s1, uint s2, uint s3)
    {
        S0 = s0;
        S1 = s1;
        S2 = s2;
        S3 = s3;
    }

    /// <summary>Whether this state can drive a generator (the all-zero state cannot: it only ever gives zero).</summary>
    public bool IsValid => (S0 | S1 | S2 | S3) != 0;

    /// <summary>
    /// Reads text made by <see cref="ToString"/>: four groups of eight hex digits joined by '-'.
    /// False and the default (invalid) state for anything else, including the all-zero state.
    /// </summary>
    public static bool TryParse(string? text, out RandomState state)
    {
        state = default;
        if (text is null || text.Length != 35)
        {
            return false;
        }

        Span<uint> words = stackalloc uint[4];
        for (var i = 0; i < 4; i++)
        {
            if (i > 0 && text[(i * 9) - 1] != '-')
            {
                return false;
            }

            if (!uint.TryParse(text.AsSpan(i * 9, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out words[i]))
            {
                return false;
            }
        }

        var parsed = new RandomState(words[0], words[1], words[2], words[3]);
        if (!parsed.IsValid)
        {
            return false;
        }

        state = parsed;
        return true;
    }

    /// <summary>Exact equality.</summary>
    public bool Equals(RandomState other) => S0 == other.S0 && S1 == other.S1 && S2 == other.S2 && S3 == other.S3;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RandomState other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(S0, S1, S2, S3);

    /// <summary>The state as text, "xxxxxxxx-xxxxxxxx-xxxxxxxx-xxxxxxxx" (lower-case hex).</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{S0:x8}-{S1:x8}-{S2:x8}-{S3:x8}");

    /// <summary>Exact equality.</summary>
    public static bool operator ==(RandomState a, RandomState b) => a.Equals(b);

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(RandomState a, RandomState b) => !a.Equals(b);
}
