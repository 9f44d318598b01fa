/*
 * Exercises a SettingsContainer by itself, without the manager that loads it, by subscribing
 * handlers and then setting, repeating or removing values. Record turns each notification into a
 * line such as "a:x|y" (name, old value, new value) in the shared call log, so one list comparison
 * checks the number, order and arguments of the calls. Two tests also lean on the host: one reads
 * its log for a listener's exception, the other runs a scene to destroy a component.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

public sealed class SettingsContainerTests : HostTestBase
{
    private readonly SettingsContainer container = new();
    private readonly CallLog calls = new();

    [Fact]
    public void ASubscriberHearsTheCurrentValueAtOnceAndEverySetLater()
    {
        container.Subscribe("ruv_link", Record("a"));
        container.AddSetting("ruv_link", "x");
        container.AddSetting("ruv_link", "x");
        container.AddSetting("ruv_link", "y");
        container.RemoveSetting("ruv_link");
        container.AddSetting("other", "z");

        // Unset at first: both values empty. The same value twice is told twice. A removal tells nobody.
        Assert.Equal(["a:|", "a:|x", "a:x|x", "a:x|y"], calls.Calls);
        // The removal shows only on reading: the fallback comes back and TryGetSetting fails,
        // although no listener was told.
        Assert.Equal("fallback", container.GetSetting("ruv_link", "fallback"));
        Assert.False(container.TryGetSetting("ruv_link", out _));
    }

    [Fact]
    public void ASubscriberOfASetIdHearsItsValueAsBothOldAndNew()
    {
        container.AddSetting("kv_msg_oklabel", "OK");
        container.Subscribe("kv_msg_oklabel", Record("a"));
        // A null callback is accepted and adds no call to the log.
        container.Subscribe("kv_msg_oklabel", null);

        Assert.Equal(["a:OK|OK"], calls.Calls);
    }

    [Fact]
    public void AnEmptyValueIsASettingAndNotTheFallback()
    {
        container.AddSetting("kv_msg_moreurl", string.Empty);

        Assert.Equal(string.Empty, container.GetSetting("kv_msg_moreurl", "fallback"));
        Assert.True(container.TryGetSetting("kv_msg_moreurl", out var value));
        Assert.Equal(string.Empty, value);
    }

    [Fact]
    public void TheSameCallbackTwiceIsCalledTwiceAndOneAddedDuringANotificationIsCalledInIt()
    {
        var twice = Record("twice");
        container.Subscribe("id", twice);
        container.Subscribe("id", twice);
        container.Subscribe("id", (_, value) =>
        {
            // The first call comes on subscribing, with an empty value, so the late listener is
            // added only during the "go" notification.
            if (value == "go")
            {
                container.GetSubscription("id").AddListener(Record("late"));
            }
        });
        // Subscribing has already called each handler with empty values; clearing leaves just the
        // calls made by the set below.
        calls.Clear();

        container.AddSetting("id", "go");

        Assert.Equal(["twice:|go", "twice:|go", "late:|go"], calls.Calls);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersAreStillTold()
    {
        container.Subscribe("id", (_, value) =>
        {
            // The call made on subscribing carries an empty value; the length check keeps the
            // handler from throwing until the real set.
            if (value.Length > 0)
            {
                throw new InvalidOperationException("reader broke");
            }
        });
        container.Subscribe("id", Record("after"));

        container.AddSetting("id", "v");

        Assert.Equal(["after:|", "after:|v"], calls.Calls);
        // The value is stored even though a listener threw while hearing of it.
        Assert.Equal("v", container.GetSetting("id", string.Empty));
        var problem = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("reader broke", problem.Exception?.Message);
    }

    [Fact]
    public void AListenerOfADestroyedComponentIsDroppedAndNotCalled()
    {
        Host.AddScene("Level", _ => { });
        Host.LoadFirstScene();
        var reader = new SceneObject("Reader").AddComponent<SettingReader>();
        reader.Calls = calls;
        container.Subscribe("id", reader.OnChanged);
        container.Subscribe("id", Record("plain"));
        calls.Clear();

        EngineObject.Destroy(reader.SceneObject);
        // A frame passes so that the destruction has taken effect before the setting changes.
        Host.StepFrame();
        container.AddSetting("id", "v");

        Assert.Equal(["plain:|v"], calls.Calls);
    }

    private SettingsContainer.SettingChangedHandler Record(string name) => (old, value) => calls.Add($"{name}:{old}|{value}");

    public sealed class SettingReader : Behaviour
    {
        public CallLog? Calls { get; set; }

        public void OnChanged(string oldValue, string newValue) => Calls?.Add($"reader:{oldValue}|{newValue}");
    }
}
