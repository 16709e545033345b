using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Board;

/// <summary>
/// One board cell. Created once per cell and reused from level to level; level construction
/// resets and refills it. Grid positions hold whole numbers: X is the row, Y the column.
/// </summary>
public partial class Tile : Component
{
    public Vector2 GridPosition;
    public ElementType TileElementType;
    public Vector2 JumpDestinationGridPosition;
    public Vector2 JumpTileGridPosition;
    public List<Vector2> GodPoweredTiles = new();
    public Vector2 SwapPairGridPosition;
    public PlayerType InterchangePortalType1;
    public PlayerType InterchangePortalType2;
    public DirectionTileType DirectionTileType;
    // Directions in which a piece may move onto a Specific direction tile; "up" is moving towards smaller x.
    public bool Up;
    public bool Down;
    public bool Right;
    public bool Left;
    public bool TopLeft;
    public bool TopRight;
    public bool BottomLeft;
    public bool BottomRight;
    public bool ElementState;
    public ElementType TriggerTargetType;
    public Vector2 TriggerTargetGridPosition;
    public PlayerType TriggerPlayer;
    public bool IsLeft;
    public TileStatus TileStatus;
    public bool InterchangeUsed;
    public PlayerType StandingPlayerType;
    public Color Color;
    public int ColorIndex;

    public Tile()
    {
        TileElementType = ElementType.None;
        ElementState = true;
    }
}
