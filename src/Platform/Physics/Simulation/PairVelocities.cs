using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Physics.Simulation;

/// <summary>
/// The velocities of the two bodies a solver pass is working on, in vector lanes (x, y, z, 0), kept in a
/// local across rows of the same pair (a car's manifolds with the level, a door's hinge and lock) so they
/// are read and written once for them instead of once a row. A row's two sides always differ.
/// </summary>
/// <remarks>
/// The values are those memory would hold, so the results are the same bits either way (held by
/// <c>ContactPassEquivalenceTests</c>, and by <c>JointPassEquivalenceTests</c> with a shared side either
/// way round). Gained: with the contact rows, the contact
/// solve a fifth cheaper in a match (profile); in the joint passes, kept into the next iteration and with a
/// shared side, JointPassBenchmarks 67-70 to 51-56 µs together with the other joint changes of that
/// stop. The passes once each wrote this bookkeeping out with locals of their own, as a helper taking
/// them by reference had made the compiler keep them in memory; this struct, inlined, measured as fast as
/// those copies (JointPassBenchmarks 46.5 against 46.8 µs, ContactStepBenchmarks 75.1 against 75.1 µs,
/// medians of four alternated rounds).
/// </remarks>
internal struct PairVelocities
{
    public int BodyA;
    public int BodyB;
    public Vector128<float> LinearA;
    public Vector128<float> AngularA;
    public Vector128<float> LinearB;
    public Vector128<float> AngularB;

    /// <summary>Whether each side goes back to memory when it leaves the local.</summary>
    private bool writeA;

    private bool writeB;

    /// <summary>No pair yet: the first row loads its own, and nothing is written back for this one.</summary>
    public static PairVelocities None => new() { BodyA = -1, BodyB = -1 };

    /// <summary>
    /// The pair of a row: the one held already, or else the held one's written sides back to memory and
    /// both of the row's loaded. writeA and writeB say which of the new sides go back when they leave
    /// (a side that is not solved is the pass's input: nothing to write).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Hold(BodyState[] bodies, int bodyA, int bodyB, bool writeA, bool writeB)
    {
        if (bodyA != BodyA || bodyB != BodyB)
        {
            Store(bodies);
            LoadA(bodies, bodyA, writeA);
            LoadB(bodies, bodyB, writeB);
        }
    }

    /// <summary>
    /// <see cref="Hold"/> that also keeps a side the new pair shares with the held one in the same place
    /// (a car's body, which all its parts hang on) instead of writing and reading it again. Both sides
    /// are written back: the joint passes add +0 turns to a side they do not solve, and that side's bits
    /// have always gone back to memory too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void HoldKeepingSharedSide(BodyState[] bodies, int bodyA, int bodyB)
    {
        if (bodyA == BodyA && bodyB == BodyB)
        {
            return;
        }

        if (bodyB == BodyB)
        {
            StoreA(bodies);
            LoadA(bodies, bodyA, write: true);
        }
        else if (bodyA == BodyA)
        {
            StoreB(bodies);
            LoadB(bodies, bodyB, write: true);
        }
        else
        {
            Store(bodies);
            LoadA(bodies, bodyA, write: true);
            LoadB(bodies, bodyB, write: true);
        }
    }

    /// <summary>The held sides that are written back, back to memory: at the end of a pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Store(BodyState[] bodies)
    {
        StoreA(bodies);
        StoreB(bodies);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void StoreA(BodyState[] bodies)
    {
        if (writeA)
        {
            ref var a = ref bodies[BodyA];
            a.Velocity = ToVector3(LinearA);
            a.AngularVelocity = ToVector3(AngularA);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void StoreB(BodyState[] bodies)
    {
        if (writeB)
        {
            ref var b = ref bodies[BodyB];
            b.Velocity = ToVector3(LinearB);
            b.AngularVelocity = ToVector3(AngularB);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void LoadA(BodyState[] bodies, int body, bool write)
    {
        ref var a = ref bodies[body];
        BodyA = body;
        writeA = write;
        LinearA = Load(a.Velocity);
        AngularA = Load(a.AngularVelocity);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void LoadB(BodyState[] bodies, int body, bool write)
    {
        ref var b = ref bodies[body];
        BodyB = body;
        writeB = write;
        LinearB = Load(b.Velocity);
        AngularB = Load(b.AngularVelocity);
    }
}
