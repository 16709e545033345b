using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Board;

/// <summary>Sits on a tile's touch child and hands the child's trigger crossings to the tile.</summary>
public class TileCollider : Component, ITriggerListener
{
    public Tile? Tile;

    protected override void Start()
    {
        Tile = Transform.Parent?.GameObject.GetComponent<Tile>();
    }

    public void OnTriggerEnter(Collider other) => Tile?.OnEnter(other);

    public void OnTriggerExit(Collider other) => Tile?.OnExit(other);
}
