/*
 * Turns handled messages into lines of a call log, so a test can compare what ran and in what
 * order; receivers given the same log show their order together.
 */
using Platform.Scenes;
using TestKit;

namespace Game.Tests.Gameplay.Cinematics.Fixtures;

/// <summary>Records the named messages it handles as "Message(argument)" with its label (else its object's name) in front.</summary>
public sealed class MessageReceiver : Behaviour
{
    public CallLog Calls = new();

    public string Label = string.Empty;

    private string Who => Label.Length > 0 ? Label : Name;

    [HandlesMessage]
    public void OpenDoor() => Calls.Add(Who + ": OpenDoor()");

    [HandlesMessage]
    public void SetArmed(bool armed) => Calls.Add(Who + ": SetArmed(" + armed + ")");

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on a machine that writes a decimal comma.
    /// </summary>
    [HandlesMessage]
    public void SetSpeed(float speed) => Calls.Add(Who + ": SetSpeed(" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");

    [HandlesMessage]
    public void SetWave(int wave) => Calls.Add(Who + ": SetWave(" + wave + ")");

    [HandlesMessage]
    public void Follow(SceneObject? target) => Calls.Add(Who + ": Follow(" + (target?.Name ?? "none") + ")");
}
