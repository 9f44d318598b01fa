/*
 * Boots the pooling manager from authored content and checks that pool sizes outside 1 to 65535
 * are clamped with a warning, while a missing size gives 5 without one.
 */
using UlvaneEngine.Core.Pooling;

namespace Game.Tests.Core.Pooling;

public sealed class AuthoredPoolSizesTests : CoreManagersTestBase
{
    protected override string ContentName => "PoolSizes";

    [Fact]
    public void AuthoredSizesAreClampedToOneThroughTheLargestSixteenBitCountAndMissingOnesAreFive()
    {
        Boot();
        var pooler = Get<PoolingManager>();

        var pools = pooler.TemplatesToPool.Select(t => pooler.GetPool(t)!).ToArray();

        // 65541 cut to sixteen bits would wrap to 5, so 65535 proves a clamp.
        Assert.Equal([3u, 1u, 1u, 65535u, 5u], pools.Select(p => p.CreatedCount));
        // Half the size, rounded down but at least 1: 3 gives 1, 1 gives 1, 65535 gives 32767 and
        // 5 gives 2.
        Assert.Equal([1u, 1u, 1u, 32767u, 2u], pools.Select(p => p.ExpandSize));
        Assert.All(pools, p => Assert.True(p.AutoExpand));
        Assert.Equal(
            [
                "[PoolingManager] The pool size 0 of \"Zero\" is outside 1 to 65535; 1 instances are made.",
                "[PoolingManager] The pool size -4 of \"Negative\" is outside 1 to 65535; 1 instances are made.",
                "[PoolingManager] The pool size 65541 of \"Huge\" is outside 1 to 65535; 65535 instances are made.",
            ],
            Warnings());
    }
}
