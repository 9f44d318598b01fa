/*
 * Wraps the given step under the ID that TutorialBenchmarks starts it by, and ignores any attempt
 * to mark it completed.
 */
using Quarvel.Tutorials;

namespace Bench.Progression;

/// <summary>A one-step tutorial that is never completed.</summary>
public sealed class TutorialBenchTutorial : Tutorial
{
    public TutorialBenchTutorial(TutorialBenchStep step)
        : base("BENCH", "BenchMessages", [step])
    {
    }

    public override bool HasBeenCompleted() => false;

    public override void SetCompleted(bool hasBeenCompleted, bool saveProfile)
    {
    }
}
