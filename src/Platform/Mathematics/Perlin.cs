namespace Platform.Mathematics;

/// <summary>Improved gradient noise over a fixed 256-entry permutation.</summary>
internal static class Perlin
{
    // Doubled so lookups of (index + 1) never wrap.
    private static readonly byte[] permutation = CreatePermutation();

    /// <summary>Noise at (x, y) mapped from [-1, 1] to [0, 1].</summary>
    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0.5f;
        }

        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);

        // Wrap the cell before converting so large coordinates cannot overflow the int conversion.
        var xi = (int)(((fx % 256f) + 256f) % 256f) & 255;
        var yi = (int)(((fy % 256f) + 256f) % 256f) & 255;
        var xf = x - fx;
        var yf = y - fy;

        var u = Fade(xf);
        var v = Fade(yf);

        var p = permutation;
        var aa = p[p[xi] + yi];
        var ab = p[p[xi] + yi + 1];
        var ba = p[p[xi + 1] + yi];
        var bb = p[p[xi + 1] + yi + 1];

        var x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1f, yf), u);
        var x2 = Lerp(Gradient(ab, xf, yf - 1f), Gradient(bb, xf - 1f, yf - 1f), u);
        var n = Lerp(x1, x2, v);

        // With the eight gradients below the raw value stays within [-1, 1].
        return Mathf.Clamp01((n + 1f) * 0.5f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + (t * (b - a));

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] CreatePermutation()
    {
        var table = new byte[512];
        for (var i = 0; i < 256; i++)
        {
            table[i] = (byte)i;
        }

        // Fisher-Yates with a fixed seed: the noise field is part of the content's look, so it never changes.
        var state = 0x5EED_0F_4E015EUL;
        for (var i = 255; i > 0; i--)
        {
            var j = (int)(SplitMix64.Next(ref state) % (ulong)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (var i = 0; i < 256; i++)
        {
            table[256 + i] = table[i];
        }

        return table;
    }
}
