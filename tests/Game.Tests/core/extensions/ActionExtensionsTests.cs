/*
 * Checks that SafeInvoke runs each handler of an action in order, logs what a handler throws and
 * lets the caller go on. The same cases run for zero to three arguments: Handlers builds a
 * combined delegate of the matching type, and Raise casts it back to make the typed call. Handlers
 * write their names to the shared list, which is new for each test because xUnit creates an
 * instance per test.
 */
using Platform.Hosting;
using TestKit;

namespace Game.Tests.Core.Extensions;

public sealed class ActionExtensionsTests : HostTestBase
{
    private readonly List<string> calls = [];

    public static TheoryData<int> Arities => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Arities))]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun(int arity)
    {
        Raise(arity, Handlers(arity, "first", "throws", "last"));
        // Reached only if no exception escaped from SafeInvoke.
        calls.Add("caller goes on");

        Assert.Equal(["first", "throws", "last", "caller goes on"], calls);
        var logged = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal(LogLevel.Exception, logged.Level);
        Assert.Equal("InvalidOperationException: throws failed", logged.Message);
    }

    [Theory]
    [MemberData(nameof(Arities))]
    public void EveryHandlerThrowingIsLoggedOnceEach(int arity)
    {
        Raise(arity, Handlers(arity, "throws", "throws"));

        Assert.Equal(2, Host.Log.AtLeast(LogLevel.Exception).Length);
    }

    /// <summary>
    /// SafeInvoke is an extension method, so calling it on null is legal; the casts pick the
    /// overload.
    /// </summary>
    [Fact]
    public void NoHandlerDoesNothing()
    {
        ((Action?)null).SafeInvoke();
        ((Action<int>?)null).SafeInvoke(1);
        ((Action<int, string>?)null).SafeInvoke(1, "a");
        ((Action<int, string, bool>?)null).SafeInvoke(1, "a", true);

        Assert.Empty(Host.Log.Snapshot());
    }

    [Fact]
    public void ArgumentsArrivePassedInOrder()
    {
        var seen = new List<string>();
        Action<int, string, bool> handler = (a, b, c) => seen.Add($"{a}|{b}|{c}");
        // The second handler reverses the arguments, which tells the two apart and shows their
        // order.
        handler += (a, b, c) => seen.Add($"{c}|{b}|{a}");

        handler.SafeInvoke(7, "x", true);

        Assert.Equal(["7|x|True", "True|x|7"], seen);
    }

    [Fact]
    public void AHandlerRemovedDuringTheCallStillRunsThisTime()
    {
        // Delegates are immutable: the removal stores a new list in the variable, while the
        // running call keeps the one it began with. The second handler therefore runs in the first
        // call and is absent from the second.
        Action? handlers = null;
        Action second = () => calls.Add("second");
        handlers += () =>
        {
            calls.Add("first");
            handlers -= second;
        };
        handlers += second;

        handlers.SafeInvoke();
        handlers.SafeInvoke();

        Assert.Equal(["first", "second", "first"], calls);
    }

    private Delegate Handlers(int arity, params string[] names)
    {
        Delegate? all = null;
        foreach (var name in names)
        {
            // Each loop pass has its own name variable, so every handler records the name it was
            // made for, and two handlers named "throws" stay separate.
            void Run()
            {
                calls.Add(name);
                if (name == "throws")
                {
                    throw new InvalidOperationException(name + " failed");
                }
            }

            // The types must agree with the casts in Raise, and Delegate.Combine refuses to join
            // delegates of different types.
            Delegate single = arity switch
            {
                0 => new Action(Run),
                1 => new Action<int>(_ => Run()),
                2 => new Action<int, string>((_, _) => Run()),
                3 => new Action<int, string, object?>((_, _, _) => Run()),
                _ => throw new ArgumentOutOfRangeException(nameof(arity), arity, "no such row"),
            };
            // Combining with null gives the single delegate, so the first pass needs no special
            // case.
            all = Delegate.Combine(all, single);
        }

        return all!;
    }

    private static void Raise(int arity, Delegate handlers)
    {
        switch (arity)
        {
            case 0:
                ((Action)handlers).SafeInvoke();
                break;
            case 1:
                ((Action<int>)handlers).SafeInvoke(1);
                break;
            case 2:
                ((Action<int, string>)handlers).SafeInvoke(1, "b");
                break;
            case 3:
                ((Action<int, string, object?>)handlers).SafeInvoke(1, "b", null);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(arity), arity, "no such row");
        }
    }
}
