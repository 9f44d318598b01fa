using Quarvel.GameServices;

namespace Game.Tests.Services.GameServices.Fixtures;

/// <summary>A game-service manager of a platform without game services.</summary>
public sealed class SwitchedOffGameServiceManager : GameServiceManager
{
    public override bool AreGameServicesEnabled() => false;
}
