using TestKit;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>The instruction-set switch check, run inside this project's runs (the pinned matches).</summary>
public sealed class InstructionSetSwitchTests(ITestOutputHelper output) : InstructionSetSwitchCheck(output);
