using Platform.Mathematics;
using Quarvel.AI.Agents.Derby.Base;

namespace Quarvel.GameModes;

public abstract partial class DerbyGameMode
{
    /// <summary>
    /// What the stall rule knows of one car: where it was when it last moved on or fought, how long it has
    /// been quiet since, how long since it last fought, and whether it was already respawned for stalling
    /// without a fight since.
    /// </summary>
    public sealed class CarActivity(Vector3 anchor)
    {
        /// <summary>Where the car stood when it last moved more than <see cref="StallDistance"/> away, or fought, or was respawned.</summary>
        public Vector3 Anchor { get; set; } = anchor;

        /// <summary>Seconds of scaled match time since then, counted only while the car's driver drives.</summary>
        public float QuietTime { get; set; }

        /// <summary>Seconds of scaled match time since the car last dealt or took damage from a vehicle (or was respawned), however far it drove; counted only while its driver drives.</summary>
        public float FightlessTime { get; set; }

        /// <summary>The car was respawned for stalling and has neither dealt nor taken damage from a vehicle since.</summary>
        public bool IsStallRespawned { get; set; }

        /// <summary>The car's computer driver, found at the first look; null for a car nobody drives by computer.</summary>
        internal DerbyCarAI? Driver { get; set; }

        internal bool HasLookedForDriver { get; set; }

        /// <summary>The car moved on: the quiet time starts again from <paramref name="position"/>.</summary>
        public void Restart(Vector3 position)
        {
            Anchor = position;
            QuietTime = 0f;
        }

        /// <summary>The car fought or was put elsewhere: both clocks start again from <paramref name="position"/>.</summary>
        public void RestartAll(Vector3 position)
        {
            Restart(position);
            FightlessTime = 0f;
        }
    }
}
