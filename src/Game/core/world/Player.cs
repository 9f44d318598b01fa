using UlvaneEngine.Gameplay;

namespace UlvaneEngine.World;

/// <summary>The controller of a player; the world manager's first player is the main one. The game's player controller derives from it.</summary>
public class Player : Controller
{
}
