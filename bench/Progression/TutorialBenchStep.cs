using Quarvel.Tutorials;

namespace Bench.Progression;

/// <summary>A step that counts how often it enters and leaves its context, so the setup can tell the benchmark measures what it says.</summary>
public sealed class TutorialBenchStep : TutorialStep
{
    public TutorialBenchStep()
        : base("BENCH_001", typeof(TutorialBenchMenu))
    {
    }

    public int Entries { get; private set; }

    public int Exits { get; private set; }

    public override void OnEnteredContext() => Entries++;

    public override void OnLeftContext() => Exits++;
}
