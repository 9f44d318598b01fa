/*
 * Checks when routines start, resume and end by stepping the host frame by frame. The iterators
 * write labelled entries with the current frame number into a list shared within the test, and the
 * assertions compare that list with the expected frames. A routine runs up to its first yield
 * inside StartRoutine, so start entries carry the frame count at the time of the call, and later
 * entries appear only when frames are stepped or a waited-on routine ends. Frame numbers assume
 * steps of 1/60 second.
 */
using System.Collections;
using Platform.Scenes;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class RoutineTests : HostTestBase
{
    private sealed class Host_ : Behaviour
    {
    }

    private readonly List<string> marks = new();

    private Behaviour MakeOwner(string name = "Owner") => new SceneObject(name).AddComponent<Host_>();

    /// <summary>
    /// Leaves one start entry plus one resume entry per repeat, so repeats: 2 gives three entries.
    /// The same wait object is yielded on each pass.
    /// </summary>
    private IEnumerator Marks(object? wait, string label, int repeats = 1)
    {
        marks.Add($"{label}:start@{Time.FrameCount}");
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            marks.Add($"{label}:resume@{Time.FrameCount}");
        }
    }

    [Fact]
    public void ARoutineRunsToItsFirstWaitAtOnceThenResumesOncePerFrame()
    {
        var owner = MakeOwner();
        var routine = owner.StartRoutine(Marks(null, "r", repeats: 2));
        Assert.Equal(["r:start@0"], marks);
        // The routine finishes inside frame 2; the third frame would expose a resume too many.
        Host.StepFrames(3);
        Assert.Equal(["r:start@0", "r:resume@1", "r:resume@2"], marks);
        Assert.True(routine.HasEnded);
        Assert.False(routine.WasStopped);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames and 0.25 s is 15. A wait of zero seconds still
    /// gives up one frame, hence frame 1 and not 0.
    /// </summary>
    public static TheoryData<string, float, int> TimedWaits => new()
    {
        // kind, seconds, frame at which the routine resumes (1/60 s frames)
        { "scaled", 0.5f, 30 },
        { "unscaled", 0.5f, 30 },
        { "real", 0.25f, 15 },
        { "scaled", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsResumeInTheFirstFrameTheirTimeHasPassed(string kind, float seconds, int frame)
    {
        object wait = kind switch
        {
            "scaled" => new WaitForSeconds(seconds),
            "unscaled" => new WaitForUnscaledSeconds(seconds),
            "real" => new WaitForRealSeconds(seconds),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };
        MakeOwner().StartRoutine(Marks(wait, "w"));
        // Two frames beyond the expected one, so that a late resume shows up with its wrong number
        // and a second resume as an extra entry.
        Host.StepFrames(frame + 2);
        Assert.Equal(["w:start@0", $"w:resume@{frame}"], marks);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsButNotUnscaledOnes()
    {
        var owner = MakeOwner();
        owner.StartRoutine(Marks(new WaitForSeconds(0.1f), "scaled"));
        owner.StartRoutine(Marks(new WaitForUnscaledSeconds(0.1f), "unscaled"));
        // Set after both routines have begun waiting. The 0.1 s wait needs 6 frames: the unscaled
        // one ends at frame 6, while the scaled one gathers nothing during the 60 frames at scale
        // zero and ends at 60 + 6 = 66.
        Time.TimeScale = 0f;
        Host.StepFrames(60);
        Assert.Contains("unscaled:resume@6", marks);
        // Must be a prefix test, because "unscaled:resume" also contains the text "scaled:resume".
        Assert.DoesNotContain(marks, m => m.StartsWith("scaled:resume", StringComparison.Ordinal));
        Time.TimeScale = 1f;
        Host.StepFrames(7);
        Assert.Contains("scaled:resume@66", marks);
    }

    [Fact]
    public void ConditionWaitsAreCheckedOnceAFrame()
    {
        var flag = false;
        var owner = MakeOwner();
        owner.StartRoutine(Marks(new WaitUntil(() => flag), "until"));
        owner.StartRoutine(Marks(new WaitWhile(() => !flag), "while"));
        Host.StepFrames(5);
        // Only the two start entries exist: five frames have passed with both conditions still
        // holding the routines.
        Assert.Equal(2, marks.Count);
        flag = true;
        Host.StepFrame();
        // The flag changes between frames 5 and 6, so both waits notice it in frame 6, and the
        // routines resume in the order they were started.
        Assert.Equal(["until:start@0", "while:start@0", "until:resume@6", "while:resume@6"], marks);
    }

    /// <summary>
    /// Marks the moment before and after waiting on another routine, which the caller must already
    /// have started.
    /// </summary>
    private IEnumerator Outer(Routine inner)
    {
        marks.Add("outer:waiting");
        yield return inner;
        marks.Add($"outer:after@{Time.FrameCount}");
    }

    [Fact]
    public void WaitingOnARoutineResumesWhenItEndsAndAtOnceWhenItHasEnded()
    {
        var owner = MakeOwner();
        var inner = owner.StartRoutine(Marks(new WaitForSeconds(0.1f), "inner"));
        owner.StartRoutine(Outer(inner));
        Host.StepFrames(10);
        // The waiter continues in frame 6, the same frame in which inner ends, not one frame
        // later.
        Assert.Equal(["inner:start@0", "outer:waiting", "inner:resume@6", "outer:after@6"], marks);

        marks.Clear();
        owner.StartRoutine(Outer(inner)); // inner has ended: no frame is lost
        Assert.Equal(["outer:waiting", "outer:after@10"], marks);
    }

    private IEnumerator Nested()
    {
        // Yields the bare iterator without passing it to StartRoutine; the child still begins at
        // once, in frame 0. The parent goes on in frame 2, where the child's second resume ends
        // it.
        yield return Marks(null, "child", repeats: 2);
        marks.Add($"parent:after@{Time.FrameCount}");
    }

    [Fact]
    public void YieldingAnIteratorRunsItAsANestedRoutine()
    {
        MakeOwner().StartRoutine(Nested());
        Host.StepFrames(4);
        Assert.Equal(["child:start@0", "child:resume@1", "child:resume@2", "parent:after@2"], marks);
    }

    [Fact]
    public void StoppingEndsARoutineAndResumesItsWaiter()
    {
        var owner = MakeOwner();
        var inner = owner.StartRoutine(Marks(new WaitForSeconds(100f), "inner"));
        owner.StartRoutine(Outer(inner));
        // Brings the frame count to 1. The waiter's entry is then expected at frame 1 before any
        // further step, which means StopRoutine itself resumes it.
        Host.StepFrame();
        owner.StopRoutine(inner);
        Assert.True(inner.WasStopped);
        Assert.Contains("outer:after@1", marks);
        Host.StepFrames(3);
        Assert.DoesNotContain(marks, m => m.StartsWith("inner:resume", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("stop all")]
    public void RoutinesEndWithTheirObject(string how)
    {
        var parent = new SceneObject("Parent");
        var owner = new SceneObject("Owner", parent.Transform).AddComponent<Host_>();
        var routine = owner.StartRoutine(Marks(null, "r", repeats: 100));
        // The waiter runs on the same owner, so it has to end along with the routine it waits for.
        // Unlike after StopRoutine on a single routine, it must not be resumed by that routine's
        // end.
        var waiter = owner.StartRoutine(Outer(routine));
        Host.StepFrame();
        switch (how)
        {
            case "destroy":
                EngineObject.Destroy(owner.SceneObject);
                // Destruction needs a frame to be carried out; the count is taken after the
                // switch, so entries made during this frame do not matter.
                Host.StepFrame();
                break;
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "stop all":
                owner.StopAllRoutines();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, "no such row");
        }

        var count = marks.Count;
        Host.StepFrames(3);
        Assert.Equal(count, marks.Count);
        // With 100 repeats the routine could not have run out by itself in these few frames.
        Assert.True(routine.HasEnded);
        Assert.True(waiter.HasEnded);
        Assert.DoesNotContain(marks, m => m.StartsWith("outer:after", StringComparison.Ordinal));
    }

    [Fact]
    public void DisablingTheBehaviourDoesNotStopItsRoutines()
    {
        var owner = MakeOwner();
        owner.StartRoutine(Marks(null, "r", repeats: 3));
        owner.Enabled = false;
        Host.StepFrames(3);
        // One start entry and three resumes, the same as with the behaviour enabled.
        Assert.Equal(4, marks.Count);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var owner = MakeOwner();
        owner.SceneObject.SetActive(false);
        var error = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Marks(null, "r")));
        Assert.Contains("inactive", error.Message);
    }

    [Fact]
    public void WaitingOnAnAsynchronousLoadResumesWhenItIsDone()
    {
        Host.AddScene("Level", _ => { });
        var owner = MakeOwner();
        // The load replaces the active scene. Without this the owner would go down with it, and
        // its routine would end before the load entry is written.
        owner.SceneObject.KeepAcrossSceneLoads();
        var op = SceneManager.LoadSceneAsync("Level");
        owner.StartRoutine(Marks(op, "load"));
        Host.StepUntil(() => op.IsDone, 20, "the load");
        // The load is seen as done between frames, and the waiting routine picks that up in the
        // next one, so its entry carries the current frame number.
        Host.StepFrame();
        Assert.Equal($"load:resume@{Time.FrameCount}", marks[^1]);
    }

    private IEnumerator Thrower()
    {
        // Puts the throw into frame 1, so it happens while the host is stepping and not inside
        // StartRoutine. StepFrames must return normally and the message must reach the log.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void AnExceptionEndsTheRoutineAndIsLogged()
    {
        var routine = MakeOwner().StartRoutine(Thrower());
        Host.StepFrames(2);
        Assert.True(routine.HasEnded);
        Assert.Contains(Host.Log.Snapshot(), e => e.Message.Contains("routine failed", StringComparison.Ordinal));
    }
}
