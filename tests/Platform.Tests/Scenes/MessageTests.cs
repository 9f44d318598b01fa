/*
 * Sends messages by name to one object carrying two behaviours and checks both the returned count
 * and what arrived. SendMessage returns the number of components that took the message, so "Open",
 * declared on both, gives 2. Delivery depends on the HandlesMessage attribute and on a fitting
 * argument, not on a public method of that name existing.
 */
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class MessageTests : HostTestBase
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        [HandlesMessage]
        public void Open() => Got.Add("Open");

        [HandlesMessage]
        public void SetSpeed(float value) => Got.Add("SetSpeed " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// The attribute's argument is the name matched here; the method's own name, OnPing, plays
        /// no part.
        /// </summary>
        [HandlesMessage("Ping")]
        public void OnPing(SceneObject? from) => Got.Add("Ping " + (from?.Name ?? "nobody"));

        // Same name, but it does not declare that it handles messages.
        public void Close() => Got.Add("Close");
    }

    private sealed class Other : Behaviour
    {
        public int Opened;

        [HandlesMessage]
        public void Open() => Opened++;
    }

    [Fact]
    public void AMessageReachesEveryComponentThatDeclaresItAndNothingElse()
    {
        var obj = new SceneObject("Target");
        var receiver = obj.AddComponent<Receiver>();
        var other = obj.AddComponent<Other>();

        Assert.Equal(2, obj.SendMessage("Open"));
        Assert.Equal(1, obj.SendMessage("SetSpeed", 2.5f));
        Assert.Equal(1, obj.SendMessage("Ping", obj));
        Assert.Equal(0, obj.SendMessage("Close"));
        Assert.Equal(0, obj.SendMessage("SetSpeed", "fast")); // wrong argument kind: warned, not delivered

        // The exact list also proves that Close and the string-valued SetSpeed left no entry.
        Assert.Equal(["Open", "SetSpeed 2.5", "Ping Target"], receiver.Got);
        Assert.Equal(1, other.Opened);
        Assert.Contains(Problems(), p => p.Contains("SetSpeed", StringComparison.Ordinal));
    }
}
