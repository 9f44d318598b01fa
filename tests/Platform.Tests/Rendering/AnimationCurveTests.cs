/*
 * Checks AnimationCurve.Evaluate between keys, outside them and on degenerate curves, and then the
 * editing of keys. The expected numbers are worked out by hand from the Hermite form, with h as
 * the time between two keys and s as the position within that span from 0 to 1. Problems, from the
 * base class, supplies the reported messages for the sorting test.
 */
using Platform.Rendering;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class AnimationCurveTests : HostTestBase
{
    // The drive train's default torque curve: keys (time, value, in-tangent, out-tangent).
    private static AnimationCurve TorqueCurve() => new(
        new Keyframe(0f, 0.15f, 0f, 5f),
        new Keyframe(0.18f, 1f, 0f, 0f),
        new Keyframe(0.43f, 1f, 0f, -0.5f),
        new Keyframe(0.75f, 0.75f, -1f, -2.5f),
        new Keyframe(1f, 0.15f, -3f, 0f));

    /// <summary>
    /// Times 0.18 and 1 fall on keys of the torque curve and must give the key values. Time 0.3
    /// lies between two keys of value 1 whose facing tangents are 0, so the segment stays flat.
    /// </summary>
    public static TheoryData<string, float, float> HermiteValues() => new()
    {
        // Midway between (0, 0.15, out 5) and (0.18, 1, in 0): h = 0.18, s = 0.5:
        // 0.5·0.15 + 0.125·0.18·5 + 0.5·1 − 0.125·0.18·0 = 0.6875.
        { "torque", 0.09f, 0.6875f },
        { "torque", 0.18f, 1f },
        { "torque", 0.3f, 1f },

        // Between (0.43, 1, out −0.5) and (0.75, 0.75, in −1), s = 0.5, h = 0.32:
        // 0.5·1 + 0.125·0.32·(−0.5) + 0.5·0.75 − 0.125·0.32·(−1) = 0.895.
        { "torque", 0.59f, 0.895f },
        { "torque", 1f, 0.15f },

        // The slide-in curve (0, 0, out 3) to (1, 1, in 0) is 1 − (1 − t)³.
        { "slide", 0.25f, 0.578125f },
        { "slide", 0.5f, 0.875f },

        // Ease in and out from (0, 0) to (1, 1) is 3t² − 2t³.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },

        // A straight line from (0, 1) to (1, 0).
        { "linear", 0.25f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(HermiteValues))]
    public void BetweenKeysTheCurveFollowsTheHermiteSegment(string curve, float time, float expected)
    {
        var subject = curve switch
        {
            "torque" => TorqueCurve(),
            "slide" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f)),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "linear" => AnimationCurve.Linear(0f, 1f, 1f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(curve), curve, "no such row"),
        };
        Assert.Equal(expected, subject.Evaluate(time), 5);
    }

    /// <summary>
    /// The line is 10 times t over a span of 2. Loop shifts by whole spans: 3.5 becomes 1.5 and
    /// gives 15, while 0.5 becomes 2.5 and gives 25. PingPong mirrors at the ends: 3.5 becomes 2.5,
    /// 0.5 becomes 1.5, and 5.5 is a full cycle of 4 past 1.5.
    /// </summary>
    public static TheoryData<WrapMode, float, float> WrapValues() => new()
    {
        // A line from (1, 10) to (3, 30), evaluated outside its keys.
        { WrapMode.Once, -5f, 10f },
        { WrapMode.Once, 7f, 30f },
        { WrapMode.ClampForever, 7f, 30f },
        { WrapMode.Loop, 3.5f, 15f },
        { WrapMode.Loop, 0.5f, 25f },
        { WrapMode.PingPong, 3.5f, 25f },
        { WrapMode.PingPong, 0.5f, 15f },
        { WrapMode.PingPong, 5.5f, 15f },
    };

    [Theory]
    [MemberData(nameof(WrapValues))]
    public void OutsideItsKeysTheCurveHoldsLoopsOrPingPongsAsAsked(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 30f);
        // Both modes are set because the rows hold times on either side of the keys.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void DegenerateCurvesGiveSafeValues()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-100f));

        // An infinite tangent makes the segment a step: it holds the left value up to, but not
        // including, the next key's time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));

        // Both ends lie at time 5, so the span is 0. Looping by the remainder of a zero span would
        // give NaN, not 3.
        var looped = AnimationCurve.Constant(5f, 5f, 3f);
        looped.PostWrapMode = WrapMode.Loop;
        Assert.Equal(3f, looped.Evaluate(9f));
    }

    [Fact]
    public void KeysOutOfOrderAreSortedWithAWarning()
    {
        var curve = new AnimationCurve { Keys = [new Keyframe(1f, 10f), new Keyframe(0f, 0f)] };
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Single(Problems(), p => p.Contains("not in time order", StringComparison.Ordinal));
    }

    [Fact]
    public void KeysCanBeAddedMovedAndRemovedInTimeOrder()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        Assert.Equal(1, curve.AddKey(1f, 5f));
        // A time that is already taken gives -1 and leaves the existing key alone, so the value
        // stays 5.
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(5f, curve.Evaluate(1f));

        // MoveKey returns the key's new index: moved from time 1 to 3, it passes the key at 2 and
        // lands at index 2.
        Assert.Equal(2, curve.MoveKey(1, new Keyframe(3f, 7f)));
        Assert.Equal([0f, 2f, 3f], curve.Keys.Select(k => k.Time));
        // Time 3 is occupied, so the move is refused and the key stays where it was; the length of
        // 2 after the next removal depends on that.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(3f, 1f)));

        curve.RemoveKey(2);
        Assert.Equal(2, curve.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(5));
    }
}
