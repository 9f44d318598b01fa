using System.Globalization;
using Platform.Hosting;
using Play.Driving;
using Quarvel.GameModes;
using TestKit;

namespace Play.Tests;

/// <summary>
/// Seeded derbies of the shipped missions, the computer drivers on and the built-in player attacking, played
/// to their ends: each gives the fingerprint pinned in its row (how it ended and when, the frame, the winner
/// and why the player lost, the damaging hits, and a hash of every body's final pose and velocities). The
/// physics and the game's maths give the same bits with any instruction set (Debug or Release, AVX-512 and
/// AVX2 on or off), so these hold wherever the maths library gives the bits they were measured with.
/// </summary>
/// <remarks>
/// A change to the numbers these matches meet, wanted or not, turns a row red (the wheels' spin limit dropped,
/// a force added before gravity: each changes two or three of them). A change made on purpose then updates the
/// rows with the ones the failures print, and measures docs/ again (docs/physics.md, the whole matches of
/// docs/performance.md).
/// </remarks>
public sealed class PinnedMatchTests : MatchTestBase
{
    // MathsLibraryProbe's hash on the machine that measured the rows. On that machine kind (pinned_machine_kind in
    // .ci/run) CI says the rows must run, and they fail where they would skip: a value changed by mistake fails there.
    private const ulong MeasuredWith = 0x39EE537F4146AD29UL;

    private const double LimitSeconds = 120;

    // A quick win of the player's in each of the first two derbies, and an opponent's win in the fourth.
    public static TheoryData<string, int, string> Matches => new()
    {
        { "DERBY_001", 4, "ended 25.96 s after GO at frame 1451, won by Player, 12 hits, poses 28B0E9A6B9E61998" },
        { "DERBY_002", 1, "ended 35.62 s after GO at frame 1934, won by Player, 31 hits, poses 7DAD75D9CB02A993" },
        { "DERBY_004", 1, "ended 47.76 s after GO at frame 2541, won by Sprocket (PlayerRearWheelsGone), 55 hits, poses 7A9507C71936CA8D" },
    };

    [SameMathsLibraryTheory(MeasuredWith)]
    [MemberData(nameof(Matches))]
    public void ASeededDerbyPlaysToItsPinnedFingerprint(string missionId, int seed, string pinned)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, missionId);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var hits = 0;
        foreach (var car in ((DestructionDerbyGameMode)match.Mode).SpawnedCars)
        {
            if (car.VehicleDamage is { } damage)
            {
                damage.OnDamaged += info => hits += info.Damage >= 1f ? 1 : 0;
            }
        }

        var result = match.PlayToEnd(LimitSeconds, driver);

        var played = string.Create(
            CultureInfo.InvariantCulture,
            $"{(result.Ended ? "ended" : "cut off")} {result.SecondsToEnd:0.00} s after GO at frame {host.FrameCount}, won by {result.Winner ?? "-"}{(result.Cause == "-" ? "" : " (" + result.Cause + ")")}, {hits} hits, poses {PhysicsFingerprint.Of(host):X16}");
        Assert.True(
            played == pinned,
            $"{missionId}, seed {seed} played another match than pinned:\n  pinned: {pinned}\n  played: {played}\n"
            + "If the simulation's numbers were changed on purpose, this is its row, ready to paste into PinnedMatchTests.Matches (measure docs/ again too: docs/physics.md, the whole matches of docs/performance.md):\n"
            + $"        {{ \"{missionId}\", {seed}, \"{played}\" }},");
    }
}
