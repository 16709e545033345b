using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// One board cell. Created once per cell and reused from level to level; level construction
/// resets and refills it. Grid positions hold whole numbers: X is the row, Y the column.
/// </summary>
public partial class Tile : Component
{
    public Vector2 gridPosition;
    public ElementType tileElementType;
    public Vector2 jumpDestinationGridPosition;
    public Vector2 jumpTileGridPosition;
    public List<Vector2> godPoweredTiles = new();
    public Vector2 swapPairGridPosition;
    public PlayerType interchangePortalType1;
    public PlayerType interchangePortalType2;
    public DirectionTileType directionTileType;
    // Directions in which a piece may move onto a Specific direction tile; "up" is moving towards smaller x.
    public bool up;
    public bool down;
    public bool right;
    public bool left;
    public bool topLeft;
    public bool topRight;
    public bool bottomLeft;
    public bool bottomRight;
    public bool elementState;
    public ElementType triggerTargetType;
    public Vector2 triggerTargetGridPosition;
    public PlayerType triggerPlayer;
    public bool isLeft;
    public TileStatus tileStatus;
    public bool interchangeUsed;
    public PlayerType standingPlayerType;
    public Color color;
    public int colorIndex;

    public Tile()
    {
        tileElementType = ElementType.None;
        elementState = true;
    }
}
