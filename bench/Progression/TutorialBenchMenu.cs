using UlvaneEngine.Gui.Menus;

namespace Bench.Progression;

/// <summary>The menu the benchmark tutorial's step belongs to.</summary>
public sealed class TutorialBenchMenu : Menu
{
}
