/*
 * Checks in which order a StateMachine calls Exit, Enter, OnReEnter and Update on its states, and
 * which current and previous state it holds afterwards. The three recording states write to one
 * shared CallLog, so calls to different states appear in a single sequence that can be compared as
 * text. A table test runs short scripts against the machine, and separate tests cover the owner,
 * the property setters, a null state and the default state name. xUnit creates a new instance of
 * the class for each test, so the log and the states start fresh.
 */
using TestKit;
using UlvaneEngine.Tools.StateMachine;

namespace Game.Tests.Core.StateMachine;

public sealed class StateMachineTests : HostTestBase
{
    private readonly CallLog log = new();
    private readonly Driver owner = new();
    private readonly Dictionary<string, RecordingState> states;

    public StateMachineTests()
    {
        states = new(StringComparer.Ordinal)
        {
            ["A"] = new RecordingState("A", log),
            ["B"] = new RecordingState("B", log),
            ["C"] = new RecordingState("C", log),
        };
    }

    /// <summary>
    /// Going back with no previous state clears the current one without calling its Exit: "A &lt;"
    /// logs only A.Enter and ends with "-" for both. Otherwise going back swaps the two states, so
    /// "A B &lt; &lt;" ends at B with A behind it. Changing to the state already held still runs
    /// its Exit and Enter.
    /// </summary>
    public static TheoryData<string, string, string, string> Transitions => new()
    {
        // script (first word: initial state or "-"; then a state to change to, "<" back, "u" update),
        // calls received, current state, previous state ("-" for none)
        { "A", "A.Enter", "A", "-" },
        { "A B", "A.Enter A.Exit B.Enter", "B", "A" },
        { "A B <", "A.Enter A.Exit B.Enter B.Exit A.Enter A.OnReEnter(B)", "A", "B" },
        { "A B < <", "A.Enter A.Exit B.Enter B.Exit A.Enter A.OnReEnter(B) A.Exit B.Enter B.OnReEnter(A)", "B", "A" },
        { "A B C <", "A.Enter A.Exit B.Enter B.Exit C.Enter C.Exit B.Enter B.OnReEnter(C)", "B", "C" },
        { "A A", "A.Enter A.Exit A.Enter", "A", "A" },
        { "A A <", "A.Enter A.Exit A.Enter A.Exit A.Enter A.OnReEnter(A)", "A", "A" },
        { "A <", "A.Enter", "-", "-" },
        { "- <", "", "-", "-" },
        { "- B", "B.Enter", "B", "-" },
        { "- B <", "B.Enter", "-", "-" },
        { "A u B u u", "A.Enter A.Update A.Exit B.Enter B.Update B.Update", "B", "A" },
        { "- u", "", "-", "-" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void TransitionsCallExitEnterAndReEnterInOrder(string script, string calls, string current, string previous)
    {
        var steps = script.Split(' ');
        var machine = steps[0] == "-" ? new StateMachine<Driver>(owner) : new StateMachine<Driver>(owner, states[steps[0]]);
        // The first word has already chosen the constructor, so it is skipped; otherwise the
        // initial state would be entered twice.
        foreach (var step in steps.Skip(1))
        {
            switch (step)
            {
                case "<":
                    machine.ChangeToPreviousState();
                    break;
                case "u":
                    machine.Update();
                    break;
                default:
                    machine.ChangeState(states[step]);
                    break;
            }
        }

        Assert.Equal(calls, string.Join(" ", log.Calls));
        Assert.Equal(current, machine.CurrentState?.ToString() ?? "-");
        Assert.Equal(previous, machine.PreviousState?.ToString() ?? "-");
    }

    [Fact]
    public void EnteredStatesGetTheOwnerBeforeTheirEnter()
    {
        var machine = new StateMachine<Driver>(owner, states["A"]);
        machine.ChangeState(states["B"]);

        Assert.Same(owner, machine.Owner);
        // Sorted because a Dictionary promises no enumeration order. C is never entered, so its
        // null is filtered out.
        Assert.Equal(["A.Enter(owner)", "B.Enter(owner)"], states.Values.Select(s => s.OwnerSeenAtEnter).Where(s => s is not null).Order(StringComparer.Ordinal));
        Assert.Null(states["C"].Owner);
    }

    [Fact]
    public void SettersAssignWithoutSteps()
    {
        var machine = new StateMachine<Driver>(owner);

        // Had either setter run a step, its calls would stand before A.Exit in the log.
        machine.CurrentState = states["A"];
        machine.PreviousState = states["B"];
        machine.ChangeToPreviousState();

        Assert.Equal("A.Exit B.Enter B.OnReEnter(A)", string.Join(" ", log.Calls));
        Assert.Same(states["A"], machine.PreviousState);
    }

    [Fact]
    public void ChangeStateNeedsAState()
    {
        var machine = new StateMachine<Driver>(owner, states["A"]);

        // The argument has to be rejected before the current state is left, or the log would also
        // hold A.Exit.
        Assert.Throws<ArgumentNullException>(() => machine.ChangeState(null!));
        Assert.Same(states["A"], machine.CurrentState);
        Assert.Equal("A.Enter", string.Join(" ", log.Calls));
    }

    [Fact]
    public void StateNamesItsConcreteType()
    {
        // Idle overrides nothing, so the name comes from the State base class.
        Assert.Equal("Idle", new Idle().ToString());
    }

    private sealed class Driver
    {
    }

    private sealed class Idle : State<Driver>
    {
    }

    // Named by its label so the table can name states A, B and C.
    private sealed class RecordingState(string label, CallLog log) : State<Driver>
    {
        public string? OwnerSeenAtEnter { get; private set; }

        public override void Enter()
        {
            log.Add(label + ".Enter");
            // Captured during Enter itself: an owner assigned only afterwards would leave this
            // null and fail the test.
            OwnerSeenAtEnter = Owner is null ? null : label + ".Enter(owner)";
        }

        public override void Update() => log.Add(label + ".Update");

        public override void Exit() => log.Add(label + ".Exit");

        /// <summary>
        /// The previous state is joined in through its ToString, which gives its label.
        /// </summary>
        public override void OnReEnter(State<Driver>? previousState) => log.Add(label + ".OnReEnter(" + previousState + ")");

        public override string ToString() => label;
    }
}
