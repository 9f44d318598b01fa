/*
 * Fails identically on every contact-begin call, as it holds no state.
 */
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>A behaviour whose contact handler throws.</summary>
public sealed class ThrowingContactHandler : Behaviour
{
    /// <summary>
    /// Never reads the collision, so even null gives this same exception.
    /// </summary>
    protected internal override void OnContactBegin(Collision collision) => throw new InvalidOperationException("contact handler failed");
}
