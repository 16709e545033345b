using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>Sits on a tile's touch child and hands the child's trigger crossings to the tile.</summary>
public class TileCollider : Component, ITriggerListener
{
    public Tile? tile;

    protected override void Start()
    {
        tile = transform.parent?.gameObject.GetComponent<Tile>();
    }

    public void OnTriggerEnter(Collider other) => tile?.OnEnter(other);

    public void OnTriggerExit(Collider other) => tile?.OnExit(other);
}
