using TestKit;
using Xunit.Abstractions;

namespace Platform.Tests.Mathematics;

/// <summary>The instruction-set switch check, run inside this project's runs (the physics and mathematics areas).</summary>
public sealed class InstructionSetSwitchTests(ITestOutputHelper output) : InstructionSetSwitchCheck(output);
