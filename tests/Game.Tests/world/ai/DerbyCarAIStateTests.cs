/*
 * Follows a driver's state machine through its stuck handling: a state that sees too little
 * movement hands over to UnstuckState, which reverses and then returns to the very same state
 * object. Because the object is reused, its clock, its origin and the pause of its stuck test have
 * to survive the detour. A step is 0.02 s, so the ranges counted in steps are seconds times 50.
 * Where a test needs exact motion, it pins the car and writes the rigidbody's position itself.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Quarvel.AI.Agents.Derby.Base.States;

namespace Game.Tests.World.AI;

/// <summary>The shared derby states on the arena: approach and its stuck test, unstuck and flee.</summary>
public sealed class DerbyCarAIStateTests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    [Fact]
    public void ADriverPinnedAgainstAWallIsStuckAfter2sReversesOutFor3sAndIsNotStuckForTheNext4s()
    {
        // Nose at the north wall, the target beyond it, 30 degrees to the left.
        var start = new Vector3(0f, 0.05f, 496.5f);
        var driver = SpawnDriver<ApproachDriver>(start, settle: false);
        driver.Target = Marker(AtBearing(start, -30f, 30f));
        var approach = driver.StateMachine.CurrentState;
        Assert.IsType<ApproachState>(approach);

        var stuckAfter = StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 200, "the stuck test");
        // 2 s are 100 steps; the range leaves a few for entering the state and starting its
        // measurement.
        Assert.InRange(stuckAfter, 99, 104);

        Steps(1);
        var car = driver.Car!;
        // The target is on the left, so the reverse steers fully right, which swings the nose
        // towards it.
        Assert.Equal(-1f, car.MotorInput);
        Assert.Equal(1f, car.SteerInput);

        // The added 1 is the step already spent reversing before the inputs were checked. 3 s are
        // 150 steps.
        var reversedFor = StepUntil(() => driver.StateMachine.CurrentState == approach, 200, "the return to the approach") + 1;
        Assert.InRange(reversedFor, 149, 151);

        // 195 steps are 3.9 s, just inside the 4 s pause. The car may be against the wall again by
        // then, so without the pause it could be declared stuck after 2 s.
        for (var i = 0; i < 195; i++)
        {
            Steps(1);
            Assert.Same(approach, driver.StateMachine.CurrentState);
        }
    }

    [Fact]
    public void ACarCirclingItsTargetAtFullLockCountsAsStuckAfter8sAndReversesOutOfTheCircle()
    {
        // Two cars chasing each other round: each has the other abeam, inside its turning circle, at full lock.
        // Here the car is carried round its target at 9 m and 8 m/s, nosing 10° in from the circle (target at 80°).
        var driver = SpawnDriver<ApproachDriver>(Middle);
        var car = driver.Car!;
        Pin(car);
        driver.Target = Marker(Middle);
        // A fresh state, so that nothing measured while the car settled counts towards the times
        // below.
        driver.StateMachine.ChangeState(new ApproachState());
        const float radius = 9f;
        // Angular speed is speed over radius, 8 / 9 or about 0.89 radians per second, so one round
        // takes about 7 s and the 8 s limit falls in the second round.
        const float angularSpeed = 8f / radius;

        var circledFor = 0;
        for (; circledFor < 600 && driver.StateMachine.CurrentState is not UnstuckState; circledFor++)
        {
            var angle = circledFor * 0.02f * angularSpeed;
            car.Rigidbody!.Position = Middle + new Vector3(radius * MathF.Cos(angle), 0f, -radius * MathF.Sin(angle));
            // At angle 0 the car is at x = 9 with its target at world bearing 270, so a heading of
            // 190 puts the target 80 degrees to the right. Adding the angle in degrees keeps that
            // bearing constant all the way round.
            car.Rigidbody.Rotation = Quaternion.Euler(0f, 190f + (angle * 180f / MathF.PI), 0f);
            Steps(1);
        }

        // 8 s of full lock: never the standing test, since it moves 16 m in every 2 s.
        Assert.InRange(circledFor, 399, 403);
        Steps(1);
        Assert.Equal((-0.75f, -1f), (car.MotorInput, car.SteerInput));
    }

    /// <summary>
    /// In 2 s the car covers 2.8 m at 1.4 m/s and 3.2 m at 1.6 m/s, just either side of the 3 m
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void ACarCreepingSlowerThan3mIn2sIsStuck(float speed, bool isStuck)
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        driver.Target = Marker(Middle + new Vector3(0f, 0f, 300f));
        var car = driver.Car!;
        Pin(car);
        driver.StateMachine.ChangeState(new ApproachState());

        var wasStuck = false;
        // 250 steps are 5 s, enough for two full 2 s measurements, so the faster car has to pass
        // the test more than once.
        for (var i = 0; i < 250 && !wasStuck; i++)
        {
            car.Rigidbody!.Position += new Vector3(0f, 0f, speed * 0.02f);
            Steps(1);
            wasStuck = driver.StateMachine.CurrentState is UnstuckState;
        }

        Assert.Equal(isStuck, wasStuck);
    }

    /// <summary>
    /// A null limit selects the constructor without a distance; such a state stays even with the
    /// target 12 m away.
    /// </summary>
    [Theory]
    [InlineData(10f, 12f, true)]
    [InlineData(10f, 8f, false)]
    [InlineData(null, 12f, false)]
    public void AnUnstuckStateWithADistanceLimitEndsOnceTheTargetIsThatFar(float? limit, float distance, bool returns)
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        driver.Target = Marker(driver.Transform.Position + new Vector3(0f, 0f, distance));
        Steps(1);
        var approach = driver.StateMachine.CurrentState;
        var unstuck = limit is { } l ? new UnstuckState(true, l) : new UnstuckState(true);
        driver.StateMachine.ChangeState(unstuck);

        // A single step is far short of the 3 s reverse, so a return here can only come from the
        // distance.
        Steps(1);

        Assert.Same(returns ? approach : unstuck, driver.StateMachine.CurrentState);
    }

    [Fact]
    public void UnstuckDrivesAgainstTheMotorItFoundAndStraightWithoutATarget()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        // With the driver off, the state machine is updated by hand and the bearing set below is
        // not measured anew.
        driver.Enabled = false;
        var car = driver.Car!;
        driver.Target = Marker(AtBearing(Middle, 0.5f, 20f));

        // Reversing when it began: forward out of it, the steering the bearing's negative in degrees.
        car.SetMotorInput(-0.6f);
        driver.AcuteAngleTowardsTarget = 0.5f;
        driver.StateMachine.ChangeState(new UnstuckState(true));
        driver.StateMachine.Update();
        Assert.Equal(0.6f, car.MotorInput, 4);
        Assert.Equal(-0.5f, car.SteerInput, 4);

        // With no target there is no bearing to steer against, so the steering is zero, and the
        // motor is expected at full reverse.
        driver.Target = null;
        driver.StateMachine.ChangeState(new UnstuckState(true));
        driver.StateMachine.Update();
        Assert.Equal(-1f, car.MotorInput);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void AStuckFleeReversesWithItsClockStoppedComesBackAndEndsInTheStateItFledFrom()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        driver.Target = Marker(Middle + new Vector3(0f, 0f, 300f));
        var car = driver.Car!;
        Pin(car);
        var approach = driver.StateMachine.CurrentState!;
        var flee = new FleeState(6f);
        driver.StateMachine.ChangeState(flee);
        // The flee remembers the state it replaced, because that is where it goes when its time is
        // up.
        Assert.Same(approach, flee.OriginState);

        StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 110, "the stuck flee");
        var elapsed = flee.ElapsedTime;
        Assert.InRange(elapsed, 1.99f, 2.05f);
        Steps(1);
        Assert.Equal(-1f, car.MotorInput);
        Assert.Equal(0f, car.SteerInput);

        StepUntil(() => driver.StateMachine.CurrentState == flee, 160, "the return to the flee");
        // The reverse took about 3 s, yet the flee's clock must read the same as when it was left.
        Assert.Equal(elapsed, flee.ElapsedTime, 4);
        // Coming back from UnstuckState must not record that state as the origin, or the flee
        // would end in another reverse.
        Assert.Same(approach, flee.OriginState);

        var fled = StepUntil(() => driver.StateMachine.CurrentState == approach, 250, "the end of the flee");
        // Of the 6 s, 2 had passed before the reverse, which leaves 4 s or 200 steps. The stuck
        // pause lasts about as long, so the pinned car is not declared stuck again first.
        Assert.InRange(fled, 196, 202);

        // A plain change: no stuck pause, so the standing car is stuck again within 2 s, not 6.
        StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 105, "the approach's stuck test");
    }

    [Fact]
    public void AFleeingCarSwervesToOneSideWhileSomethingIsAheadThenDrivesStraight()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        var car = driver.Car!;
        Pin(car);
        var wall = Obstacle(Middle + new Vector3(0f, 1f, 8f), new Vector3(6f, 3f, 1f));
        car.BrakeInput = 1f;
        // 100 s keeps the flee from timing out during the test. The 23 steps below last under half
        // a second, so the pinned car does not count as stuck either.
        driver.StateMachine.ChangeState(new FleeState(100f));

        Steps(1);
        var side = car.SteerInput;
        // Either side is allowed, so only the size is checked. The side is then remembered,
        // because it must not change while the obstacle stays; choosing again at each step would
        // make the car waver.
        Assert.True(MathF.Abs(side) == 1f, $"steering {side}");
        Assert.Equal(0.5f, car.MotorInput);
        Assert.Equal(0f, car.BrakeInput);
        for (var i = 0; i < 20; i++)
        {
            Steps(1);
            Assert.Equal(side, car.SteerInput);
        }

        wall.SceneObject.SetActive(false);
        Steps(1);
        Assert.Equal(0f, car.SteerInput);
        Assert.Equal(0.5f, car.MotorInput);

        wall.SceneObject.SetActive(true);
        Steps(1);
        // Once the way was clear, a new obstacle may bring a new choice of side, so again only
        // full lock is required.
        Assert.Equal(1f, MathF.Abs(car.SteerInput));
    }

    [Fact]
    public void AStateLeftForUnstuckComesBackAsTheSameObjectWithItsStuckTestPaused()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        var car = driver.Car!;
        Pin(car);
        var approach = driver.StateMachine.CurrentState!;
        ((ApproachState)approach).OnMightBeStuck();
        // Calling OnMightBeStuck directly forces the change at once, without waiting for the 2 s
        // test.
        Assert.IsType<UnstuckState>(driver.StateMachine.CurrentState);

        StepUntil(() => driver.StateMachine.CurrentState == approach, 160, "the return");
        var quietFor = 0;
        // The cap of 400 steps ends the loop if the stuck test never resumes; the range below then
        // fails.
        while (driver.StateMachine.CurrentState == approach && quietFor < 400)
        {
            Steps(1);
            quietFor++;
        }

        // 4 s of pause, then 2 s standing still.
        Assert.InRange(quietFor, 298, 304);
    }

    [Fact]
    public void ADriverStuckAgainReversesTheFull3sAgain()
    {
        // Its second reverse must start as fresh as its first, whatever the first left behind.
        var start = new Vector3(0f, 0.05f, 496.5f);
        var driver = SpawnDriver<ApproachDriver>(start, settle: false);
        driver.Target = Marker(AtBearing(start, -30f, 30f));
        var approach = driver.StateMachine.CurrentState;
        var car = driver.Car!;
        for (var round = 0; round < 2; round++)
        {
            // The second round needs the 4 s pause and then 2 s of standing, about 300 steps, so
            // the limit is higher than a first stuck test alone would need.
            StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 400, "the stuck test");
            Steps(1);
            Assert.Equal((-1f, 1f), (car.MotorInput, car.SteerInput));
            var reversedFor = StepUntil(() => driver.StateMachine.CurrentState == approach, 200, "the return to the approach") + 1;
            Assert.InRange(reversedFor, 149, 151);
        }
    }
}
