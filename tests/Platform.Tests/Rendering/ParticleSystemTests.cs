/*
 * Drives particle systems through a stepped host and checks particle counts, ages and play state
 * after an exact number of frames, 60 to the second. MakeSystem builds a system on an inactive
 * object, so that its settings are in place when activation triggers creation. With emission at
 * zero and a lifetime of one second by default, a test knows which particles exist and when they
 * die. The last two tests attach a Starter or Waker beside the system, before or after it, to
 * check how a change made during the tick pass takes effect.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class ParticleSystemTests : HostTestBase
{
    /// <summary>
    /// The object is deactivated before the component is added because creation, and with it play
    /// on awake, runs at the first activation. Settings made by setUp come after the defaults and
    /// override them, and would come too late for that moment if the object were active.
    /// </summary>
    private static ParticleSystem MakeSystem(bool playOnAwake = false, Action<ParticleSystem>? setUp = null, Transform? parent = null)
    {
        var obj = new SceneObject("Smoke", parent);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = playOnAwake;
        system.StartLifetime = 1f;
        system.EmissionRateOverTime = 0f;
        setUp?.Invoke(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>
    /// With speed 2 and a cone angle of 0, 30 frames (0.5 s) carry a particle 2 * 0.5 = 1 unit
    /// along z, from (0, 1, 0) to (0, 1, 1). Frame 59 still has all five particles and frame 60 has
    /// none, which pins death to the frame where age reaches the lifetime.
    /// </summary>
    [Fact]
    public void EmittedParticlesMoveAndAgeOutAfterTheirLifetime()
    {
        var system = MakeSystem(setUp: s =>
        {
            s.StartSpeed = 2f;
            s.ShapeAngle = 0f;
            s.Transform.Position = new Vector3(0f, 1f, 0f);
        });
        system.Emit(5);
        Assert.Equal(5, system.ParticleCount);
        Assert.True(system.IsAlive());

        Host.StepFrames(30);
        // The span is larger than the five live particles, so the returned count, and not the
        // span's length, tells how many entries were filled.
        Span<Particle> particles = stackalloc Particle[8];
        Assert.Equal(5, system.GetParticles(particles));
        Assert.Equal(0.5f, particles[0].Age, 4);
        Assert.True(particles[0].Position.ApproximatelyEquals(new Vector3(0f, 1f, 1f), 1e-3f));

        Host.StepFrames(29);
        Assert.Equal(5, system.ParticleCount);
        Host.StepFrame(); // 60 frames: one second
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    /// <summary>
    /// At 30 per second, 0.5 s gives 15 particles. After 2 s births balance deaths at rate times
    /// lifetime, 30 * 1 = 30; the range allows one either way for a birth or death that falls on a
    /// frame edge.
    /// </summary>
    [Fact]
    public void ALoopingSystemEmitsAtItsRateAndReachesASteadyCount()
    {
        var system = MakeSystem(playOnAwake: true, setUp: s => s.EmissionRateOverTime = 30f);
        Assert.True(system.IsPlaying);
        Host.StepFrames(30);
        Assert.Equal(15, system.ParticleCount);
        Host.StepFrames(90);
        Assert.InRange(system.ParticleCount, 29, 31);
        Assert.True(system.IsEmitting);
    }

    /// <summary>
    /// Emission ends at frame 60 (1 s), but the system counts as playing until its last particle
    /// dies at frame 90 (1 s + 0.5 s). The stop action waits for that second moment, so the object
    /// must outlive the end of emission.
    /// </summary>
    [Fact]
    public void ASystemThatDoesNotLoopStopsEmittingAtItsDurationAndEndsWithItsLastParticle()
    {
        var system = MakeSystem(setUp: s =>
        {
            s.Looping = false;
            s.Duration = 1f;
            s.StartLifetime = 0.5f;
            s.EmissionRateOverTime = 10f;
            s.StopAction = ParticleSystemStopAction.Destroy;
        });
        system.Play();
        Host.StepFrames(59);
        Assert.True(system.IsEmitting);
        Host.StepFrame();
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 0);

        Host.StepFrames(29); // the last particle, born at 1 s, lives until 1.5 s
        Assert.True(system.IsPlaying);
        Host.StepFrame();
        Assert.False(system.IsPlaying);
        Assert.False(system.SceneObject.IsAlive()); // it removed itself at the end of that frame
    }

    /// <summary>
    /// The rate of 60 gives one particle per frame, so a single extra frame shows up in the count.
    /// The system runs for 11 frames in all, well under the one-second lifetime, so no death can
    /// hide a birth.
    /// </summary>
    [Fact]
    public void APausedSystemAndAPausedGameHoldEverything()
    {
        var system = MakeSystem(playOnAwake: true, setUp: s => s.EmissionRateOverTime = 60f);
        Host.StepFrames(10);
        var count = system.ParticleCount;
        var time = system.Time;

        system.Pause();
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying);
        Host.StepFrames(120);
        Assert.Equal(count, system.ParticleCount);
        Assert.Equal(time, system.Time);

        system.Play();
        // A time scale of zero stops the game's clock and not the system, which is why IsPlaying
        // stays true here but was false under Pause.
        Time.TimeScale = 0f;
        Host.StepFrames(120);
        Assert.Equal(count, system.ParticleCount);
        Assert.True(system.IsPlaying);

        Time.TimeScale = 1f;
        Host.StepFrame();
        // One new particle, not a burst: the 240 held frames leave no emission to catch up on.
        Assert.Equal(count + 1, system.ParticleCount);
    }

    /// <summary>
    /// A plain Stop ends emission and leaves the particles, so the system is alive but not playing.
    /// Sixty frames cover the whole lifetime of even the youngest particle, after which it reports
    /// stopped. The clearing variant empties it at once, without a frame in between.
    /// </summary>
    [Fact]
    public void StoppingEitherLetsTheParticlesLiveOutOrClearsThem()
    {
        var system = MakeSystem(playOnAwake: true, setUp: s => s.EmissionRateOverTime = 60f);
        Host.StepFrames(10);
        system.Stop();
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive());
        Host.StepFrames(60);
        Assert.True(system.IsStopped);

        system.Play();
        Host.StepFrames(10);
        system.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount);
    }

    /// <summary>
    /// Lifetime and duration are both 1 s, so the first seven particles die just as the next run
    /// fires its burst at time 0. The counts are read one frame past each burst time: frames 1, 31,
    /// 46 and 61.
    /// </summary>
    [Fact]
    public void BurstsFireOnTimeInEachRunAndChildrenFollowWhenAsked()
    {
        var parent = MakeSystem(setUp: s =>
        {
            s.Duration = 1f;
            s.Bursts = [new ParticleBurst { Time = 0f, Count = 7 }, new ParticleBurst { Time = 0.5f, Count = 2, Cycles = 2, RepeatInterval = 0.25f }];
        });
        var child = MakeSystem(parent: parent.Transform);

        // The parent is started alone and stopped again first, so that the child's later start can
        // only come from the default Play, which includes children.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Stop(withChildren: false);
        parent.Play();
        Assert.True(child.IsPlaying);

        Host.StepFrame();
        Assert.Equal(7, parent.ParticleCount);
        Host.StepFrames(30); // the first cycle at 0.5 s
        Assert.Equal(9, parent.ParticleCount);
        Host.StepFrames(15); // the second at 0.75 s
        Assert.Equal(11, parent.ParticleCount);
        Host.StepFrames(15); // past 1 s: the next run bursts 7 again as the first 7 die
        // 11 - 7 + 7 = 11: the four particles from 0.5 s and 0.75 s are still within their
        // lifetime.
        Assert.Equal(11, parent.ParticleCount);

        parent.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.IsPlaying);
        Assert.False(parent.IsAlive());
    }

    /// <summary>
    /// The template itself must stay at zero particles while its copy plays, and the burst list
    /// must be a separate object, or editing one effect would change the other.
    /// </summary>
    [Fact]
    public void ACopyOfAnEffectTemplateStartsAfreshAndPlaysOnAwake()
    {
        var template = SceneObject.CreateTemplate("Hit");
        var effect = template.AddComponent<ParticleSystem>();
        effect.Bursts = [new ParticleBurst { Count = 3 }];
        effect.EmissionRateOverTime = 0f;

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.True(copy.IsPlaying);
        Host.StepFrame();
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(0, effect.ParticleCount);
        Assert.NotSame(effect.Bursts, copy.Bursts);
    }

    /// <summary>
    /// The two rows swap the order of the components on one object, which decides who ticks first.
    /// If the system ticks after the starter it still may not advance in that frame, so both orders
    /// read time 0 and then 1/60 s with one particle.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunStartedDuringAFrameBeginsInTheNextWhicheverComponentTicksFirst(bool starterTicksFirst)
    {
        var obj = new SceneObject("Exhaust");
        obj.SetActive(false);
        Starter? starter = starterTicksFirst ? obj.AddComponent<Starter>() : null;
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.EmissionRateOverTime = 60f;
        // Adds the starter after the system when it was not added before it; either way it is
        // linked before activation, ahead of its first tick.
        starter ??= obj.AddComponent<Starter>();
        starter.System = system;
        obj.SetActive(true);

        Host.StepFrame(); // first frames: the starter plays the system in its tick
        Assert.True(system.IsPlaying);
        Assert.Equal(0f, system.Time);
        Host.StepFrame();
        Assert.Equal(1f / 60f, system.Time, 5);
        Assert.Equal(1, system.ParticleCount);
    }

    // Idle systems are skipped by the tick pass until something gives them work: the one that does must find
    // the system ticking from its own place, in this frame when it comes later in the order.
    [Theory]
    [InlineData(true, "emit", false)]
    [InlineData(false, "emit", false)]
    [InlineData(true, "play", false)]
    [InlineData(false, "play", false)]
    [InlineData(true, "stop", false)]
    [InlineData(false, "stop", false)]
    [InlineData(true, "emit", true)]
    [InlineData(false, "emit", true)]
    public void AnIdleSystemWokenDuringAFrameTicksFromItsOwnPlace(bool wakerTicksFirst, string wake, bool reactivated)
    {
        // "play" and "stop" end a pause over a live particle, which then ages again.
        (bool ResumesFromPause, Action<ParticleSystem> Wake) row = wake switch
        {
            "emit" => (false, s => s.Emit(1)),
            "play" => (true, s => s.Play()),
            "stop" => (true, s => s.Stop()),
            _ => throw new ArgumentOutOfRangeException(nameof(wake), wake, "no such row"),
        };
        var resumeFromPause = row.ResumesFromPause;
        var obj = new SceneObject("Sparks");
        obj.SetActive(false);
        Waker? waker = wakerTicksFirst ? obj.AddComponent<Waker>() : null;
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartLifetime = 10f;
        system.EmissionRateOverTime = 0f;
        waker ??= obj.AddComponent<Waker>();
        waker.System = system;
        obj.SetActive(true);

        // The pause comes before any frame is stepped, so the particle's age is exactly 0 and any
        // ageing while paused would show.
        if (resumeFromPause)
        {
            system.Emit(1);
            system.Pause();
        }

        Host.StepFrames(5);
        // Deactivating and reactivating takes both components out of the tick pass and puts them
        // back; their relative order must come out unchanged.
        if (reactivated)
        {
            obj.SetActive(false);
            obj.SetActive(true);
            Host.StepFrames(5);
        }

        Span<Particle> particles = stackalloc Particle[2];
        Assert.Equal(resumeFromPause ? 1 : 0, system.GetParticles(particles));
        if (resumeFromPause)
        {
            Assert.Equal(0f, particles[0].Age);
        }

        // Set between frames, so the waker acts in the first of the next two. A system that ticks
        // after the waker ages the particle in both frames (2/60 s); one that ticked before it
        // ages the particle in the second alone (1/60 s).
        waker.Action = row.Wake;
        Host.StepFrames(2);
        Assert.Equal(1, system.GetParticles(particles));
        Assert.Equal((wakerTicksFirst ? 2f : 1f) / 60f, particles[0].Age, 6);
    }

    private sealed class Waker : Behaviour
    {
        public ParticleSystem? System;
        public Action<ParticleSystem>? Action;

        protected internal override void Tick()
        {
            // The action is cleared before it is invoked, so one assignment wakes the system once
            // although Tick runs every frame.
            var action = Action;
            Action = null;
            action?.Invoke(System!);
        }
    }

    private sealed class Starter : Behaviour
    {
        public ParticleSystem? System;

        protected internal override void Tick()
        {
            // The pattern also fails on a null System, and once the system plays the later ticks
            // do nothing, so the run is not restarted.
            if (System is { IsPlaying: false })
            {
                System.Play();
            }
        }
    }
}
