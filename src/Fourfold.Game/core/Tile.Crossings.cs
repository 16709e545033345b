using Fourfold.Engine.Scene;

namespace Fourfold.Game;

public partial class Tile
{
    // Filled in by the rules of play: a trigger flips when the right piece crosses it, a broken
    // tile breaks when the moving piece leaves it. Until then a crossing changes nothing.
    // The parameter is the engine's collider of the piece passing through the tile.
    public void OnEnter(Component other)
    {
    }

    public void OnExit(Component other)
    {
    }
}
