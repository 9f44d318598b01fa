namespace Play.Tests;

/// <summary>
/// A hash of what this machine's maths library gives, bit for bit, for the routines the game and its physics
/// call (sines and cosines, arc tangents, exponentials, logarithms, powers, roots), over seeded arguments in
/// the ranges they meet. Their last bits are the library's choice, not the processor's vector code: two
/// machines whose libraries agree here play a seeded match alike; where they differ, the match may not.
/// </summary>
internal static class MathsLibraryProbe
{
    private const int ArgumentsPerRoutine = 16384;

    /// <summary>The hash of the routines' results on this machine.</summary>
    public static ulong Fingerprint { get; } = Measure();

    private static ulong Measure()
    {
        var random = new Random(20250);
        var hash = 14695981039346656037UL;
        void Add(ulong bits) => hash = (hash ^ bits) * 1099511628211UL;
        void AddSingle(float value) => Add((uint)(float.IsNaN(value) ? int.MinValue : BitConverter.SingleToInt32Bits(value)));
        void AddDouble(double value) => Add(double.IsNaN(value) ? ulong.MaxValue : (ulong)BitConverter.DoubleToInt64Bits(value));
        float Uniform(float low, float high) => low + (random.NextSingle() * (high - low));

        for (var i = 0; i < ArgumentsPerRoutine; i++)
        {
            // Angles mostly within a few turns, some far out (an integrated roll angle).
            var angle = i % 8 == 0 ? Uniform(-2000f, 2000f) : Uniform(-8f, 8f);
            AddSingle(MathF.Sin(angle));
            AddSingle(MathF.Cos(angle));
            AddSingle(MathF.Tan(Uniform(-1.5f, 1.5f)));
            var (sin, cos) = MathF.SinCos(angle);
            AddSingle(sin);
            AddSingle(cos);
            AddSingle(MathF.Asin(Uniform(-1f, 1f)));
            AddSingle(MathF.Acos(Uniform(-1f, 1f)));
            AddSingle(MathF.Atan(Uniform(-50f, 50f)));
            AddSingle(MathF.Atan2(Uniform(-20f, 20f), Uniform(-20f, 20f)));
            AddSingle(MathF.Exp(Uniform(-30f, 10f)));
            var positive = i % 4 == 0 ? Uniform(1e-4f, 1f) : Uniform(1f, 5000f);
            AddSingle(MathF.Log(positive));
            AddSingle(MathF.Log2(positive));
            AddSingle(MathF.Log10(positive));
            AddSingle(MathF.Pow(Uniform(0f, 10f), Uniform(-4f, 4f)));
            AddSingle(MathF.Cbrt(Uniform(-1000f, 1000f)));
            var wide = (double)Uniform(-700f, 700f);
            AddDouble(Math.Sin(wide));
            AddDouble(Math.Cos(wide));
            AddDouble(Math.Atan2(Uniform(-20f, 20f), Uniform(-20f, 20f)));
        }

        return hash;
    }
}
