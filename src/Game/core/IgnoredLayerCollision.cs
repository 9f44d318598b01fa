namespace UlvaneEngine.Core;

/// <summary>Two named layers whose colliders pass through each other: an entry of the core's collision matrix.</summary>
public sealed class IgnoredLayerCollision
{
    public string Layer = string.Empty;

    public string OtherLayer = string.Empty;
}
