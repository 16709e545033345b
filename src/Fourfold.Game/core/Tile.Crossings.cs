using Fourfold.Engine.Physics;

namespace Fourfold.Game;

public partial class Tile
{
    // Filled in by the rules of play: a trigger flips when the right piece crosses it, a broken
    // tile breaks when the moving piece leaves it. Until then a crossing changes nothing.
    public void OnEnter(Collider other)
    {
    }

    public void OnExit(Collider other)
    {
    }
}
