/*
 * Tests the binder on its own, with a dictionary standing for the remote values and a list
 * recording what callbacks receive. Bind pushes the current value at once if the key exists, and
 * PushValues repeats it later for the whole binder or for one key. Changing the dictionary pushes
 * nothing by itself.
 */
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

public sealed class SettingBinderTests : HostTestBase
{
    private readonly Dictionary<string, int> remote = new(StringComparer.Ordinal);
    private readonly List<string> calls = [];
    private readonly SettingBinder<int> binder;

    /// <summary>
    /// The fetch throws for a missing key, so the binder has to ask the first delegate before it
    /// calls the second.
    /// </summary>
    public SettingBinderTests() => binder = new SettingBinder<int>(remote.ContainsKey, key => remote[key]);

    /// <summary>
    /// Each call makes a new delegate, so a test that wants to unbind must keep the one it bound.
    /// </summary>
    private SettingBinder<int>.SettingCallbackHandler Recorder(string name) => value => calls.Add(name + "=" + value);

    [Fact]
    public void ABoundCallbackGetsTheValueAtOnceAndAtEveryPushUntilUnbound()
    {
        remote["lives"] = 3;
        var callback = Recorder("a");

        binder.Bind("lives", callback);
        remote["lives"] = 4;
        binder.PushValues();
        binder.Unbind("lives", callback);
        binder.PushValues();
        binder.PushValues("lives");

        Assert.Equal(["a=3", "a=4"], calls);
    }

    [Fact]
    public void AKeyTheIntegrationLacksGetsNothingUntilAPushFindsIt()
    {
        binder.Bind("lives", Recorder("a"));
        binder.PushValues();
        Assert.Empty(calls);

        remote["lives"] = 2;
        binder.PushValues();
        // Pushing one key repeats the value although nothing changed since the push before it.
        binder.PushValues("lives");

        Assert.Equal(["a=2", "a=2"], calls);
    }

    [Fact]
    public void CallbacksAreCalledInBindOrderAndUnbindTakesTheLastOccurrence()
    {
        remote["k"] = 1;
        var a = Recorder("a");
        var b = Recorder("b");
        binder.Bind("k", a);
        binder.Bind("k", b);
        binder.Bind("k", a);
        calls.Clear();

        binder.PushValues();
        Assert.Equal(["a=1", "b=1", "a=1"], calls);

        calls.Clear();
        // The order is a, b, a; taking the last a leaves a, b, whereas taking the first would
        // leave b, a.
        binder.Unbind("k", a);
        binder.Unbind("k", Recorder("never bound"));
        binder.Unbind("unknown", a);
        binder.PushValues("k");
        Assert.Equal(["a=1", "b=1"], calls);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherKeysAndCallbacksStillGetTheirValues()
    {
        remote["a"] = 1;
        remote["b"] = 2;
        binder.Bind("a", _ => throw new InvalidOperationException("reader broke"));
        binder.Bind("a", Recorder("a"));
        binder.Bind("b", Recorder("b"));
        calls.Clear();

        binder.PushValues();

        Assert.Equal(["a=1", "b=2"], calls);
        var problems = Host.Log.AtLeast(LogLevel.Warning);
        // The failing callback is logged twice, once from its bind and once from the push;
        // clearing calls does not touch the log.
        Assert.Equal(["reader broke", "reader broke"], problems.Select(p => p.Exception?.Message));
    }

    [Fact]
    public void BindingAndUnbindingDuringAPushCountFromTheNextPush()
    {
        remote["a"] = 1;
        remote["b"] = 2;
        remote["c"] = 3;
        var b = Recorder("b");
        var isPushing = false;
        binder.Bind("a", value =>
        {
            calls.Add("a=" + value);
            // The flag keeps this body from changing bindings when binding "a" calls it the first
            // time.
            if (isPushing)
            {
                binder.Unbind("b", b);
                binder.Bind("c", Recorder("c"));
            }
        });
        binder.Bind("b", b);
        calls.Clear();

        isPushing = true;
        binder.PushValues();
        // c=3 comes from the bind itself, in the middle of the push. b is still served although it
        // was just unbound, and c is not pushed a second time.
        Assert.Equal(["a=1", "c=3", "b=2"], calls);

        calls.Clear();
        binder.PushValues("b");
        binder.PushValues("c");
        Assert.Equal(["c=3"], calls);
    }

    [Fact]
    public void ACallbackPushedDirectlyIsNotKept()
    {
        remote["k"] = 5;

        binder.PushValues("k", Recorder("once"));
        binder.PushValues("missing", Recorder("never"));
        // A null callback is ignored, so the push that follows has nothing to call.
        binder.Bind("k", null);
        binder.PushValues();

        Assert.Equal(["once=5"], calls);
        Assert.True(binder.HasSetting("k"));
        Assert.False(binder.HasSetting("missing"));
    }
}
